namespace Novaro.Engine.Assets;

/// <summary>The failure of an awaited asset operation or handle; its message is the operation's error text.</summary>
public sealed class AssetOperationException(string message) : Exception(message);
