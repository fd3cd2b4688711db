using Novaro.Engine.Assets;
using Novaro.Engine.Hosting;

namespace GameUpdate;

/// <summary>
/// Remote addresses of the package files: the default and fallback hosts, with the package version as a folder once
/// one is set. A "TestUpdatePackage.version" file in the data folder overrides the version. Nothing constructs it.
/// </summary>
public sealed class RemoteServices(string defaultHostServer, string fallbackHostServer) : IRemoteServices
{
    private readonly string _defaultHostServer = defaultHostServer;
    private readonly string _fallbackHostServer = fallbackHostServer;
    private string? m_packageVersion;

    public string GetRemoteMainURL(string fileName) => Versioned(_defaultHostServer, fileName);

    public string GetRemoteFallbackURL(string fileName) => Versioned(_fallbackHostServer, fileName);

    public string GetPackageRemoteMainUrl(string fileName) => _defaultHostServer + "/" + fileName;

    public string GetPackageRemoteFallbackURL(string fileName) => _fallbackHostServer + "/" + fileName;

    public void UpdatePackageVersion(string version)
    {
        m_packageVersion = version;
        var folder = EngineContext.CurrentOrNull?.Application.DataFolder;
        if (folder is null)
            return;
        var overridePath = Path.Combine(folder, "TestUpdatePackage.version");
        if (File.Exists(overridePath))
            m_packageVersion = File.ReadAllText(overridePath);
    }

    private string Versioned(string host, string fileName) =>
        string.IsNullOrEmpty(m_packageVersion) ? host + "/" + fileName : host + "/" + m_packageVersion + "/" + fileName;
}
