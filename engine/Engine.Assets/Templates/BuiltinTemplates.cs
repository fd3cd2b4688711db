using System.Drawing;
using System.Numerics;
using System.Text.Json;
using Novaro.Engine.Animation;
using Novaro.Engine.Graphics;
using Novaro.Engine.Platform;

namespace Novaro.Engine.Assets.Templates;

/// <summary>
/// Templates of the built-in resources (the folder shipped beside the app, <see cref="Resources"/>): what the app
/// shows before any asset package is up, such as the boot screen. A template is the resource "{name}.json"; each
/// <c>{"$asset": location}</c> in it names a file of the same folder by its path with extension, bound as the
/// member's type asks: pictures (PNG, JPEG) as <see cref="Texture"/> or <see cref="Sprite"/> (a sprite covers the
/// picture; a "{location}.json" beside it may give its nine-slice border as {"border": [left, bottom, right, top]}),
/// skeletons as <see cref="SkeletonData"/>, sounds as <see cref="AudioClip"/>, anything as <see cref="TextAsset"/>.
/// </summary>
/// <remarks>Every failure (no template, a template that does not read, a named file that is missing or does not
/// decode) throws <see cref="InvalidDataException"/> naming the resource. Main thread only (textures are made here).</remarks>
public static class BuiltinTemplates
{
    /// <summary>Reads the template <paramref name="name"/> and binds the files it names.</summary>
    public static SceneObjectTemplate Load(Resources resources, string name)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var text = resources.LoadText(name) ?? throw new InvalidDataException($"the built-in template \"{name}\" is not in {resources.Folder}");
        var template = SceneObjectTemplate.Parse(name, System.Text.Encoding.UTF8.GetBytes(text));
        var textures = new Dictionary<string, Texture>(StringComparer.Ordinal);
        foreach (var (location, type) in template.AssetReferences)
            template.BindAsset(location, type, LoadAsset(resources, name, location, type, textures));
        return template;
    }

    private static object LoadAsset(Resources resources, string template, string location, Type type, Dictionary<string, Texture> textures)
    {
        byte[] Bytes()
        {
            try
            {
                return resources.LoadBytes(location) ?? throw new InvalidDataException($"template {template}: the file \"{location}\" is not in the built-in resources");
            }
            catch (ArgumentException e)
            {
                throw new InvalidDataException($"template {template}: \"{location}\" is not a built-in resource name", e);
            }
        }
        var assetName = Path.GetFileNameWithoutExtension(location);
        try
        {
            if (type == typeof(Texture) || type == typeof(Sprite))
            {
                if (!textures.TryGetValue(location, out var texture))
                    textures[location] = texture = Texture.FromEncoded(Bytes(), assetName);
                return type == typeof(Texture) ? texture : MakeSprite(resources, location, texture, assetName);
            }
            if (type == typeof(SkeletonData))
                return SkeletonData.Parse(TextAsset.DecodeText(Bytes()), assetName);
            if (type == typeof(AudioClip))
                return AudioClip.FromEncoded(assetName, Bytes());
            if (type == typeof(TextAsset) || type == typeof(AssetObject))
                return new TextAsset(assetName, Bytes());
        }
        catch (Exception e) when (e is FormatException or NotSupportedException or JsonException)
        {
            throw new InvalidDataException($"template {template}: \"{location}\" does not read as {type.Name}: {e.Message}", e);
        }
        throw new InvalidDataException($"template {template}: a built-in {type.Name} cannot be made from \"{location}\"");
    }

    private static Sprite MakeSprite(Resources resources, string location, Texture texture, string name)
    {
        var border = Vector4.Zero;
        if (resources.LoadText(location) is { } settings)
        {
            using var doc = JsonDocument.Parse(settings);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException($"its settings \"{location}.json\" must be an object");
            if (doc.RootElement.TryGetProperty("border", out var b))
            {
                var v = b.ValueKind == JsonValueKind.Array
                    ? b.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var x) && float.IsFinite(x) && x >= 0 ? x : -1).ToArray()
                    : [];
                if (v.Length != 4 || v.Any(x => x < 0))
                    throw new FormatException("\"border\" must be four numbers of 0 or more");
                border = new Vector4(v[0], v[1], v[2], v[3]);
                if (border.X + border.Z > texture.Width || border.Y + border.W > texture.Height)
                    throw new FormatException($"\"border\" {border} does not fit inside the {texture.Width}x{texture.Height} picture");
            }
        }
        return new Sprite(texture, new RectangleF(0, 0, texture.Width, texture.Height), new Vector2(0.5f), border: border, name: name);
    }
}
