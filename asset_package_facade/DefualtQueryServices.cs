using Novaro.Engine.Assets;

namespace Novaro;

/// <summary>The built-in file query over <see cref="StreamingAssetsHelper"/> (the CRC is not compared).</summary>
public sealed class DefualtQueryServices : IBuildinQueryServices
{
    public bool Query(string packageName, string fileName, string fileCrc32) => StreamingAssetsHelper.FileExists(packageName, fileName);
}
