using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Corvane;
using Novaro.Engine.Assets.Format;

namespace Novaro.Tools.ContentBuilder;

/// <summary>
/// Builds a content package from a content folder: one bundle per folder (an uncompressed zip whose entry
/// names are the assets' paths), scrambled with the bundle keystream, a signed manifest, the version file,
/// and the built-in resources ("BuildinFileManifest" and the built-in package folder).
/// </summary>
/// <remarks>
/// <para>Assets: every file under the content folder except the tag map and files or folders starting with
/// '.'. Path = the file's path relative to the folder with '/' separators; address = its name
/// (<see cref="AssetNames.Stem"/>), when no other asset has the same one; kind by extension: ".scene.json" scene,
/// ".prefab.json" and ".template.json" template, other ".json" json, images texture, sounds audio, and text
/// for everything else (code modules included).</para>
/// <para>Tag map: a JSON object from folder prefix ("" for all) to an array of tags; a bundle takes the tags
/// of the longest prefix of its folder. Without a map every bundle gets "All".</para>
/// <para>Output is deterministic for the same input and key: entries are sorted and carry a fixed time stamp.</para>
/// </remarks>
public static class ContentPackageBuilder
{
    private static readonly DateTimeOffset s_stamp = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static BuildResult Build(BuildOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        NameRules.RequireFileName(options.PackageName, "package name");
        NameRules.RequireFileName(options.Version, "version");
        if (options.PrivateKey.Length != 32)
            throw new ArgumentException("the signing key must be a 32-byte Ed25519 private key", nameof(options));
        var content = Path.GetFullPath(options.ContentFolder);
        if (!Directory.Exists(content))
            throw new DirectoryNotFoundException($"content folder {content} does not exist");
        var warnings = new List<string>();
        var tagsFile = options.TagsFile ?? Path.Combine(content, "tags.json");
        var tagMap = File.Exists(tagsFile) ? ReadTagMap(tagsFile) : new Dictionary<string, List<string>> { [""] = ["All"] };

        var files = Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(content, f).Replace('\\', '/'))
            .Where(p => !p.Split('/').Any(part => part.StartsWith('.')) && Path.GetFullPath(Path.Combine(content, p)) != Path.GetFullPath(tagsFile))
            .OrderBy(p => p, StringComparer.Ordinal)
            .ToList();

        var remote = Path.Combine(Path.GetFullPath(options.OutputFolder), "remote");
        var builtinRoot = Path.Combine(Path.GetFullPath(options.OutputFolder), "builtin");
        var builtinPackage = Path.Combine(builtinRoot, PackageFileNames.BuiltinPackagesFolder, options.PackageName);
        Directory.CreateDirectory(remote);
        Directory.CreateDirectory(builtinPackage);

        var manifest = new PackageManifest { PackageName = options.PackageName, PackageVersion = options.Version };
        var addresses = files.GroupBy(AddressOf).Where(g => g.Count() == 1).Select(g => g.Key).ToHashSet(StringComparer.Ordinal);
        foreach (var duplicate in files.GroupBy(AddressOf).Where(g => g.Count() > 1))
            warnings.Add($"address \"{duplicate.Key}\" is shared by {string.Join(", ", duplicate)}; those assets load by path only");

        foreach (var folder in files.GroupBy(p => p.Contains('/') ? p[..p.LastIndexOf('/')] : "", StringComparer.Ordinal))
        {
            var bundleName = BundleNameOf(folder.Key);
            var bytes = MakeZip(content, folder);
            if (options.Scramble)
                BundleCipher.Apply(BundleCipher.Seed(bundleName), 0, bytes);
            File.WriteAllBytes(Path.Combine(remote, bundleName), bytes);
            var bundle = new ManifestBundle
            {
                Name = bundleName,
                Size = bytes.LongLength,
                Sha256 = Convert.ToHexStringLower(SHA256.HashData(bytes)),
                Crc32 = Crc32.ToHex(Crc32.Compute(bytes)),
                Tags = TagsOf(folder.Key, tagMap),
                Scrambled = options.Scramble,
            };
            manifest.Bundles.Add(bundle);
            foreach (var path in folder)
            {
                if (!NameRules.IsAssetPath(path))
                    throw new InvalidDataException($"asset path \"{path}\" is not allowed");
                var address = AddressOf(path);
                manifest.Assets.Add(new ManifestAsset
                {
                    Path = path,
                    Address = addresses.Contains(address) ? address : "",
                    Bundle = bundleName,
                    Kind = KindOf(path),
                });
            }
        }

        // Checked the way a client reads it before anything is written for it.
        var signed = SignedManifest.Sign(manifest, options.PrivateKey);
        SignedManifest.Open(signed, SignedManifest.PublicKeyOf(options.PrivateKey), "just built");
        var manifestName = PackageFileNames.Manifest(options.PackageName, options.Version);
        var versionName = PackageFileNames.Version(options.PackageName);
        File.WriteAllBytes(Path.Combine(remote, manifestName), signed);
        File.WriteAllText(Path.Combine(remote, versionName), options.Version);

        var builtinTags = options.BuiltinTags.ToHashSet(StringComparer.Ordinal);
        var builtinFiles = new List<BuildinFileRecord>();
        foreach (var bundle in manifest.Bundles)
        {
            if (!builtinTags.Contains("*") && !bundle.Tags.Any(builtinTags.Contains))
                continue;
            File.Copy(Path.Combine(remote, bundle.Name), Path.Combine(builtinPackage, bundle.Name), overwrite: true);
            builtinFiles.Add(new BuildinFileRecord { PackageName = options.PackageName, FileName = bundle.Name, FileCRC32 = bundle.Crc32 });
        }
        File.WriteAllBytes(Path.Combine(builtinPackage, manifestName), signed);
        File.WriteAllText(Path.Combine(builtinPackage, versionName), options.Version);
        File.WriteAllBytes(Path.Combine(builtinRoot, PackageFileNames.BuildinFileManifest + ".json"),
            JsonSerializer.SerializeToUtf8Bytes(new { BuildinFiles = builtinFiles }, new JsonSerializerOptions { WriteIndented = true }));
        return new BuildResult(manifest, remote, builtinRoot, warnings);
    }

    /// <summary>The kind of asset a file is, by its extension.</summary>
    public static string KindOf(string path)
    {
        var lower = path.ToLowerInvariant();
        if (lower.EndsWith(".scene.json", StringComparison.Ordinal))
            return AssetKind.Scene;
        if (lower.EndsWith(".prefab.json", StringComparison.Ordinal) || lower.EndsWith(".template.json", StringComparison.Ordinal))
            return AssetKind.Template;
        return Path.GetExtension(lower) switch
        {
            ".json" => AssetKind.Json,
            ".png" or ".jpg" or ".jpeg" => AssetKind.Texture,
            ".wav" or ".ogg" or ".mp3" => AssetKind.Audio,
            _ => AssetKind.Text,
        };
    }

    private static string AddressOf(string path) => AssetNames.Stem(path);

    private static string BundleNameOf(string folder)
    {
        var text = folder.Length == 0 ? "root" : folder.ToLowerInvariant().Replace('/', '_');
        var name = new StringBuilder(text.Length + 7);
        foreach (var c in text)
            name.Append(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' ? c : '_');
        name.Append(".bundle");
        return name[0] == '.' ? "_" + name : name.ToString();
    }

    private static List<string> TagsOf(string folder, Dictionary<string, List<string>> map)
    {
        var best = map.Keys
            .Where(prefix => prefix.Length == 0 || folder == prefix || folder.StartsWith(prefix.TrimEnd('/') + "/", StringComparison.Ordinal))
            .OrderByDescending(p => p.Length)
            .FirstOrDefault();
        return best is null ? [] : [.. map[best]];
    }

    private static Dictionary<string, List<string>> ReadTagMap(string file)
    {
        try
        {
            var map = JsonSerializer.Deserialize<Dictionary<string, List<string>>>(File.ReadAllBytes(file))
                ?? throw new InvalidDataException("the tag map is null");
            foreach (var tags in map.Values)
                foreach (var tag in tags)
                    NameRules.RequireFileName(tag, "tag");
            return map;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"tag map {file} is not a JSON object of tag arrays: {e.Message}", e);
        }
    }

    private static byte[] MakeZip(string content, IEnumerable<string> paths)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var path in paths)
            {
                var entry = zip.CreateEntry(path, CompressionLevel.NoCompression);
                entry.LastWriteTime = s_stamp;
                using var target = entry.Open();
                target.Write(File.ReadAllBytes(Path.Combine(content, path)));
            }
        }
        return buffer.ToArray();
    }
}
