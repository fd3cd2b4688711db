namespace Novaro.Engine.Assets.Loading;

/// <summary>The bytes of a raw file, held by its provider; handed out through <see cref="RawFileHandle"/>.</summary>
internal sealed class RawFileData(string name, byte[] bytes) : AssetObject(name)
{
    public byte[] Bytes { get; private set; } = bytes;

    public override long RuntimeMemorySize => 64 + Bytes.LongLength;

    protected override void OnDestroyed() => Bytes = [];
}
