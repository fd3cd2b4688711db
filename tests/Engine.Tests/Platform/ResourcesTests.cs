/*
 * Checks how assets are found by a name without extension inside one folder, and how names that
 * are not plain relative paths are refused. xUnit builds a new instance for each case, so the
 * constructor lays out a private folder with good, broken and outside files, and Dispose removes
 * it.
 */
using Novaro.Engine.Platform;

namespace Novaro.Engine.Tests.Platform;

public sealed class ResourcesTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly Resources _resources;

    public ResourcesTests()
    {
        var folder = _temp.File("resources");
        Directory.CreateDirectory(Path.Combine(folder, "Tables"));
        // The trailing comma and the remark are not strict JSON, so loading this needs a lenient
        // reader. The \n ends the remark, which would otherwise swallow the closing brace.
        File.WriteAllText(Path.Combine(folder, "AppConfig.json"), "{ \"PortalUrl\": \"http://127.0.0.1:5000\", \"Retries\": 3, // dev\n }");
        File.WriteAllText(Path.Combine(folder, "Tables", "items.txt"), "sword\nshield");
        File.WriteAllText(Path.Combine(folder, "Broken.json"), "{ \"PortalUrl\": ");
        // Lies beside the resources folder, so ../secret points at a real file and a refusal
        // cannot be mistaken for a missing asset.
        File.WriteAllText(_temp.File("secret.txt"), "outside");
        _resources = new Resources(folder);
    }

    public void Dispose() => _temp.Dispose();

    public sealed class AppConfigAsset
    {
        public string PortalUrl = "";
        public int Retries;
    }

    [Fact]
    public void Settings_assets_load_by_name_as_json_or_text()
    {
        var config = _resources.LoadJson<AppConfigAsset>("AppConfig");
        Assert.NotNull(config);
        Assert.Equal("http://127.0.0.1:5000", config.PortalUrl);
        Assert.Equal(3, config.Retries);
        Assert.Equal("sword\nshield", _resources.LoadText("Tables/items"));
        Assert.True(_resources.Exists("AppConfig"));

        Assert.Null(_resources.LoadText("Missing"));
        Assert.Null(_resources.LoadJson<AppConfigAsset>("Missing"));
        // An absent asset gives null, but one that exists and cannot be parsed throws and names
        // the asset.
        var ex = Assert.Throws<InvalidDataException>(() => _resources.LoadJson<AppConfigAsset>("Broken"));
        Assert.Contains("\"Broken\"", ex.Message);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("..")]
    [InlineData("Tables/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("Tables//items")]
    [InlineData("./AppConfig")]
    [InlineData("Tables\\items")]
    [InlineData("C:secret")]
    [InlineData("App Config")]
    [InlineData("")]
    public void Names_that_could_leave_the_folder_are_refused(string name)
    {
        Assert.False(Resources.IsValidName(name));
        var ex = Assert.Throws<ArgumentException>(() => _resources.LoadText(name));
        Assert.Contains("is not allowed", ex.Message);
    }
}
