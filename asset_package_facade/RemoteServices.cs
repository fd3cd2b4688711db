using Novaro.Engine.Assets;

namespace Novaro;

/// <summary>Content addresses: a file's address is the base, "/", and the file name.</summary>
public sealed class RemoteServices : IRemoteServices
{
    private readonly string _main_url;
    private readonly string _fallback_url;

    public RemoteServices(string main_url, string fallback_url)
    {
        _main_url = main_url;
        _fallback_url = fallback_url;
    }

    public string GetRemoteMainURL(string fileName) => _main_url + "/" + fileName;

    public string GetRemoteFallbackURL(string fileName) => _fallback_url + "/" + fileName;
}
