namespace Novaro.Engine.Assets;

/// <summary>Answers where a package file lives on the content servers. Supplied by the game.</summary>
public interface IRemoteServices
{
    /// <summary>The address of <paramref name="fileName"/> on the main server.</summary>
    string GetRemoteMainURL(string fileName);

    /// <summary>The address of <paramref name="fileName"/> on the fallback server, tried after the main one fails.</summary>
    string GetRemoteFallbackURL(string fileName);
}
