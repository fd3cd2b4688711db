using Novaro.Engine.Assets;

namespace Novaro;

/// <summary>The asset-package system's logger when the settings name none: errors go to <see cref="Log.Error(string)"/>, the rest is dropped.</summary>
public sealed class DefaultAssetPackageLogger : IAssetLogger
{
    public void Log(string message)
    {
    }

    public void Warning(string message)
    {
    }

    public void Error(string message) => Novaro.Log.Error(message);

    public void Exception(Exception exception) => Novaro.Log.Error(exception);
}
