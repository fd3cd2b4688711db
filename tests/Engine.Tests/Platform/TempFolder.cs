using Novaro.Engine.Hosting;

namespace Novaro.Engine.Tests.Platform;

/// <summary>A fresh folder under the system's temp folder, deleted with its content on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "novaro-tests-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>A headless host whose data and resources folders are sub-folders of this one.</summary>
    public HeadlessHost Host(Action<EngineSettings>? configure = null)
    {
        var settings = new EngineSettings { DataFolder = File("data"), ResourcesFolder = File("resources") };
        configure?.Invoke(settings);
        return new HeadlessHost(settings);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
