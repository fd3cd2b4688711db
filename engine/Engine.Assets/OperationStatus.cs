namespace Novaro.Engine.Assets;

/// <summary>The state of an <see cref="AssetOperation"/> or an asset handle.</summary>
public enum OperationStatus
{
    None = 0,
    Processing = 1,
    Succeeded = 2,
    Failed = 3,
}
