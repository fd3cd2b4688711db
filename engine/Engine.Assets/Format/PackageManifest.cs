/*
 * Turns a package's bundle and asset list into JSON bytes and back, refusing a body that breaks
 * its rules. On the way out, SignedManifest.Sign signs the bytes from ToJsonBytes; on the way in,
 * SignedManifest.Open verifies the signature and passes the body to Parse, which deserializes it
 * and then runs Validate. Bundles are checked before assets, because each asset's bundle is looked
 * up in the set of names the bundle loop fills. The properties stay settable, so a manifest built
 * or changed in code goes unchecked until its bytes are parsed.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Novaro.Engine.Assets.Format;

/// <summary>
/// A package version's list of bundles and assets. Stored as the body of a <see cref="SignedManifest"/>;
/// <see cref="Parse"/> checks every name before anything can use it.
/// </summary>
public sealed class PackageManifest
{
    public const int CurrentFileVersion = 1;

    /// <summary>
    /// Used for writing only; Parse reads with the serializer's defaults, so JSON property names
    /// must match these in case.
    /// </summary>
    private static readonly JsonSerializerOptions s_json = new()
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>
    /// The initializer also stands when the JSON leaves the property out, so such a body counts as
    /// version 1.
    /// </summary>
    public int FileVersion { get; set; } = CurrentFileVersion;

    public string PackageName { get; set; } = "";

    public string PackageVersion { get; set; } = "";

    public List<ManifestBundle> Bundles { get; set; } = [];

    public List<ManifestAsset> Assets { get; set; } = [];

    public byte[] ToJsonBytes() => JsonSerializer.SerializeToUtf8Bytes(this, s_json);

    /// <summary>
    /// Reads and checks a manifest body. Fails with <see cref="InvalidDataException"/> naming
    /// <paramref name="source"/> and the offending entry when the JSON is malformed, a name is not allowed,
    /// a bundle or path is listed twice, an asset names a bundle that is not listed, a size or digest is
    /// malformed, or the kind is unknown.
    /// </summary>
    public static PackageManifest Parse(ReadOnlySpan<byte> json, string source)
    {
        PackageManifest? manifest;
        try
        {
            manifest = JsonSerializer.Deserialize<PackageManifest>(json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"manifest {source} is not valid JSON: {e.Message}", e);
        }
        // The JSON literal null deserializes to a null reference without a JsonException.
        if (manifest is null)
            throw new InvalidDataException($"manifest {source} is empty");
        manifest.Validate(source);
        return manifest;
    }

    private void Validate(string source)
    {
        if (FileVersion != CurrentFileVersion)
            throw new InvalidDataException($"manifest {source} has file version {FileVersion}; this client reads {CurrentFileVersion}");
        Check(NameRules.IsFileName(PackageName), source, $"package name \"{NameRules.Shorten(PackageName)}\" is not allowed");
        Check(NameRules.IsFileName(PackageVersion), source, $"package version \"{NameRules.Shorten(PackageVersion)}\" is not allowed");
        // An explicit null in the JSON overwrites the initializer, so it is turned back into an
        // empty list, which is valid.
        Bundles ??= [];
        Assets ??= [];
        var bundleNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var bundle in Bundles)
        {
            Check(bundle is not null, source, "a bundle entry is null");
            Check(NameRules.IsFileName(bundle!.Name), source, $"bundle name \"{NameRules.Shorten(bundle.Name)}\" is not allowed");
            // Add answers false for a name already in the set, so one call both records and tests;
            // names differing only in case count as different.
            Check(bundleNames.Add(bundle.Name), source, $"bundle \"{bundle.Name}\" is listed twice");
            Check(bundle.Size >= 0, source, $"bundle \"{bundle.Name}\" has a negative size");
            Check(IsHex(bundle.Sha256, 64), source, $"bundle \"{bundle.Name}\" has a malformed SHA-256");
            Check(IsHex(bundle.Crc32, 8), source, $"bundle \"{bundle.Name}\" has a malformed CRC-32");
            bundle.Tags ??= [];
            foreach (var tag in bundle.Tags)
                Check(NameRules.IsFileName(tag), source, $"bundle \"{bundle.Name}\" has a tag that is not allowed");
        }
        var paths = new HashSet<string>(StringComparer.Ordinal);
        foreach (var asset in Assets)
        {
            Check(asset is not null, source, "an asset entry is null");
            Check(NameRules.IsAssetPath(asset!.Path), source, $"asset path \"{NameRules.Shorten(asset.Path)}\" is not allowed");
            Check(paths.Add(asset.Path), source, $"asset \"{asset.Path}\" is listed twice");
            asset.Address ??= "";
            Check(asset.Address.Length == 0 || NameRules.IsAssetPath(asset.Address), source, $"address of asset \"{asset.Path}\" is not allowed");
            // A missing bundle name becomes "", which is never in the set because IsFileName
            // refuses empty names.
            Check(bundleNames.Contains(asset.Bundle ?? ""), source, $"asset \"{asset.Path}\" names bundle \"{NameRules.Shorten(asset.Bundle)}\", which is not listed");
            Check(AssetKind.IsKnown(asset.Kind), source, $"asset \"{asset.Path}\" has unknown kind \"{NameRules.Shorten(asset.Kind)}\"");
        }
    }

    /// <summary>
    /// With length 8, "0a1b2c3d" passes, while "0A1B2C3D" fails at its first capital.
    /// </summary>
    private static bool IsHex(string? text, int length)
    {
        if (text is null || text.Length != length)
            return false;
        foreach (var c in text)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c))
                return false;
        return true;
    }

    /// <summary>
    /// The problem text is built before the call even when the condition holds, so it must not
    /// dereference a value that may be null.
    /// </summary>
    private static void Check(bool condition, string source, string problem)
    {
        if (!condition)
            throw new InvalidDataException($"manifest {source}: {problem}");
    }
}
