namespace Novaro.Engine.Assets;

/// <summary>Receives what the asset system reports. Supplied by the game; without one, warnings and errors go to the engine console.</summary>
public interface IAssetLogger
{
    void Log(string message);

    void Warning(string message);

    void Error(string message);

    void Exception(Exception exception);
}
