using System.IO.Compression;

namespace Novaro.Engine.Assets.Loading;

/// <summary>An opened bundle: the zip archive read through the bundle's stream (the unscrambling stream for
/// scrambled bundles). Reads are serialised, since an archive reads one entry at a time.</summary>
internal sealed class OpenBundle : IDisposable
{
    private readonly ZipArchive _archive;
    private readonly object _gate = new();

    public OpenBundle(string name, string sha256, Stream stream)
    {
        Name = name;
        Sha256 = sha256;
        try
        {
            _archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
        }
        catch (InvalidDataException e)
        {
            stream.Dispose();
            throw new InvalidDataException($"bundle \"{name}\" cannot be read as a bundle archive (wrong unscrambling, or a damaged file): {e.Message}", e);
        }
    }

    public string Name { get; }

    public string Sha256 { get; }

    /// <summary>The bytes of the entry <paramref name="path"/>.</summary>
    /// <exception cref="InvalidDataException">The bundle has no such entry, or the entry is damaged.</exception>
    public byte[] Read(string path)
    {
        lock (_gate)
        {
            var entry = _archive.GetEntry(path)
                ?? throw new InvalidDataException($"bundle \"{Name}\" has no entry for asset \"{path}\"");
            if (entry.Length > int.MaxValue)
                throw new InvalidDataException($"asset \"{path}\" in bundle \"{Name}\" is too large");
            var bytes = new byte[entry.Length];
            using var stream = entry.Open();
            stream.ReadExactly(bytes);
            return bytes;
        }
    }

    public void Dispose()
    {
        lock (_gate)
            _archive.Dispose();
    }
}
