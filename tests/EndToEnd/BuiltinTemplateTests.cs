/*
 * Checks how a template in the built-in resources is loaded together with the picture, border
 * settings and skeleton it names. A test writes those files to its own temporary folder, starts a
 * HeadlessHost on that folder, registers the template types and then calls BuiltinTemplates.Load.
 * Good files are checked on the instantiated objects; bad ones must make Load itself throw
 * InvalidDataException.
 */
using System.Text;
using Novaro.Engine.Assets.Templates;
using Novaro.Engine.Hosting;
using Novaro.Engine.UI;

namespace Novaro.EndToEnd.Tests;

/// <summary>Templates of the built-in resources bind the files they name from the same folder.</summary>
public sealed class BuiltinTemplateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a case never sees files left
    /// by another.
    /// </summary>
    private readonly string _resources = Directory.CreateTempSubdirectory("novaro-builtin-").FullName;

    public void Dispose() => Directory.Delete(_resources, recursive: true);

    private void Write(string name, string text) => Write(name, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Names use forward slashes and may include folders, which are created as needed; an existing
    /// file is overwritten.
    /// </summary>
    private void Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_resources, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// A real picture from the test's output folder, 32 by 32 pixels; the border cases below depend
    /// on that size.
    /// </summary>
    private static readonly byte[] s_png = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "UI", "Init", "pill.png"));

    /// <summary>
    /// Names Pics/bar.png twice, as the image's sprite and as the skeleton's art, so that sharing
    /// of the texture can be checked.
    /// </summary>
    private const string Template = """
        { "Roots": [ { "Id": 1, "Name": "Root", "Components": [
          { "Id": 2, "Type": "Novaro.Engine.UI.RectTransform", "Fields": { "SizeDelta": [300, 40] } },
          { "Id": 3, "Type": "Novaro.Engine.UI.Image", "Fields": { "Sprite": { "$asset": "Pics/bar.png" }, "Type": "Sliced", "Color": "#5CAAFF" } },
          { "Id": 4, "Type": "Novaro.Engine.UI.SkeletonGraphic", "Fields": { "SkeletonData": { "$asset": "Skel/spin.json" }, "Art": { "$asset": "Pics/bar.png" } } } ] } ] }
        """;

    [Fact]
    public void Pictures_skeletons_and_a_sprite_s_border_come_from_the_files_the_template_names()
    {
        Write("Screen.json", Template);
        Write("Pics/bar.png", s_png);
        Write("Pics/bar.png.json", """{"border": [15, 15, 15, 15]}""");
        Write("Skel/spin.json", """{"animations": {"loading_idle": 1.5}, "bounds": [-10, -10, 20, 20]}""");
        using var host = new HeadlessHost(new EngineSettings { ResourcesFolder = _resources });
        // Has to come before Load, which needs the registered types to resolve the template's
        // "Type" names.
        InitUI.RegisterTemplateTypes();

        var root = BuiltinTemplates.Load(host.Context.Application.Resources, "Screen").Instantiate();
        var image = root.GetComponent<Image>()!;
        Assert.Equal(new System.Numerics.Vector4(15), image.Sprite!.Border);
        Assert.Equal((32, 32), (image.Sprite.Texture.Width, image.Sprite.Texture.Height));
        var skeleton = root.GetComponent<SkeletonGraphic>()!;
        Assert.Equal(1.5f, skeleton.SkeletonData!.Animations["loading_idle"]);
        // The bounds read as x, y, width and height: [-10, -10, 20, 20] is 20 wide. Read as two
        // corners it would be 30.
        Assert.Equal(20, skeleton.GetBounds().Width);
        Assert.Same(image.Sprite.Texture, skeleton.Art!.Texture); // one picture, one texture
        Assert.Equal(new System.Numerics.Vector2(300, 40), ((RectTransform)root.Transform).SizeDelta);
    }

    /// <summary>
    /// The cases are, in order: a string, an object, a string among the numbers, three numbers
    /// instead of four, a number too large for a float (about 3.4e38 at most), borders of 20 + 20 =
    /// 40 on a picture 32 wide, a list without the "border" name, and JSON that breaks off.
    /// </summary>
    [Theory]
    [InlineData("""{"border": "15"}""")]
    [InlineData("""{"border": {"left": 15}}""")]
    [InlineData("""{"border": [15, "15", 15, 15]}""")]
    [InlineData("""{"border": [15, 15, 15]}""")]
    [InlineData("""{"border": [1e40, 0, 0, 0]}""")]
    [InlineData("""{"border": [20, 0, 20, 0]}""")]
    [InlineData("""[15, 15, 15, 15]""")]
    [InlineData("""{"border": [15, 15""")]
    public void A_broken_nine_slice_setting_fails_the_template_naming_the_picture(string settings)
    {
        Write("Screen.json", Template);
        Write("Pics/bar.png", s_png);
        Write("Pics/bar.png.json", settings);
        // The skeleton is valid here, so the failure can come only from the picture's settings.
        Write("Skel/spin.json", """{"animations": {"loading_idle": 1.5}, "bounds": [-10, -10, 20, 20]}""");
        using var host = new HeadlessHost(new EngineSettings { ResourcesFolder = _resources });
        InitUI.RegisterTemplateTypes();
        var failure = Assert.Throws<InvalidDataException>(() => BuiltinTemplates.Load(host.Context.Application.Resources, "Screen"));
        Assert.Contains("\"Pics/bar.png\" does not read as Sprite", failure.Message);
    }

    /// <summary>
    /// Null means the skeleton file is not written at all; the other case gives an animation a
    /// negative length.
    /// </summary>
    [Theory]
    [InlineData(null, "\"Skel/spin.json\" is not in the built-in resources")]
    [InlineData("{\"animations\": {\"loading_idle\": -1}}", "does not read as SkeletonData")]
    public void A_missing_or_broken_file_fails_the_template_naming_it(string? skeleton, string failure)
    {
        Write("Screen.json", Template);
        Write("Pics/bar.png", s_png);
        // The picture has no settings file in these cases, yet the expected message is about the
        // skeleton: a border file may be absent.
        if (skeleton is not null)
            Write("Skel/spin.json", skeleton);
        using var host = new HeadlessHost(new EngineSettings { ResourcesFolder = _resources });
        InitUI.RegisterTemplateTypes();
        Assert.Contains(failure, Assert.Throws<InvalidDataException>(() => BuiltinTemplates.Load(host.Context.Application.Resources, "Screen")).Message);
    }

    [Fact]
    public void A_built_in_template_cannot_name_the_runner_of_the_boot_chain()
    {
        // Taken from the type itself, so the test follows a rename instead of passing because the
        // name no longer exists.
        var typeName = typeof(Corvane.GameRunner).FullName!;
        Write("Screen.json", "{ \"Roots\": [ { \"Id\": 1, \"Name\": \"Root\", \"Components\": [ { \"Id\": 2, \"Type\": \"" + typeName + "\" } ] } ] }");
        using var host = new HeadlessHost(new EngineSettings { ResourcesFolder = _resources });
        InitUI.RegisterTemplateTypes();

        // Checked after registration, when the list is filled. The type exists, so Load has to
        // refuse it for not being registered.
        Assert.DoesNotContain(typeName, TemplateTypes.Names);
        Assert.Throws<InvalidDataException>(() => BuiltinTemplates.Load(host.Context.Application.Resources, "Screen"));
    }
}
