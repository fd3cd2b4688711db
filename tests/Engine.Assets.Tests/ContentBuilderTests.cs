/*
 * Builds small fixture packages with the content builder and inspects what lands on disk and in
 * the manifest. FixturePackage.Build returns the manifest, the builder's result with its warnings,
 * a Remote folder to be served and a Builtin folder to be shipped. The signing key test calls
 * SigningKey directly. Each test works in its own temp folder, which Dispose deletes.
 */
using System.Text.Json;
using Novaro.Engine.Assets.Format;
using Novaro.Tests.AssetFixtures;
using Novaro.Tools.ContentBuilder;

namespace Novaro.Engine.Assets.Tests;

/// <summary>The content builder's output: tags, addresses, built-in records, determinism and the signing key file.</summary>
public sealed class ContentBuilderTests : IDisposable
{
    private readonly string _folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "novaro-builder-" + Guid.NewGuid().ToString("N"))).FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Bundles_take_the_tags_of_their_longest_folder_prefix_and_assets_their_kinds_and_addresses()
    {
        // The built-in tags choose which bundles are also copied to the Builtin folder; the edit
        // callback receives the content folder and changes it before the bundles are made.
        var built = FixturePackage.Build(_folder, builtinTags: ["dll"], edit: c =>
        {
            File.WriteAllText(Path.Combine(c, "Assets/Res/UI/words.txt"), "a clash with Config/words.txt");
        });
        var manifest = built.Manifest;
        // The DLL folder has a tag of its own, which replaces the general "All" and is not added
        // to it.
        Assert.Equal(["dll"], manifest.Bundles.Single(b => b.Name == "assets_res_dll.bundle").Tags);
        Assert.All(manifest.Bundles.Where(b => b.Name != "assets_res_dll.bundle"), b => Assert.Equal(["All"], b.Tags));
        var byPath = manifest.Assets.ToDictionary(a => a.Path);
        // The address is the file name without the endings that mark its kind: login.prefab.json
        // becomes login, while TinyModule.dll.bytes loses only .bytes.
        Assert.Equal(("login", AssetKind.Template), (byPath["Assets/Res/UI/login.prefab.json"].Address, byPath["Assets/Res/UI/login.prefab.json"].Kind));
        Assert.Equal(("main", AssetKind.Scene), (byPath["Assets/Res/Scenes/main.scene.json"].Address, byPath["Assets/Res/Scenes/main.scene.json"].Kind));
        Assert.Equal(("TinyModule.dll", AssetKind.Text), (byPath["Assets/Res/DLL/TinyModule.dll.bytes"].Address, byPath["Assets/Res/DLL/TinyModule.dll.bytes"].Kind));
        Assert.Equal(AssetKind.Texture, byPath["Assets/Res/Sprites/icon.png"].Kind);
        Assert.Equal(AssetKind.Audio, byPath["Assets/Res/Audio/click.wav"].Kind);
        // Two files share the address "words": neither keeps it, and the builder says so.
        Assert.Equal("", byPath["Assets/Res/Config/words.txt"].Address);
        Assert.Contains(built.Result.Warnings, w => w.Contains("\"words\""));
        Assert.DoesNotContain(manifest.Assets, a => a.Path == "tags.json");

        var records = JsonSerializer.Deserialize<JsonElement>(File.ReadAllText(Path.Combine(built.Builtin, "BuildinFileManifest.json")));
        // Only the dll bundle carries a built-in tag, so one record is expected, and Single hands
        // it back for the checks below.
        var record = Assert.Single(records.GetProperty("BuildinFiles").EnumerateArray());
        Assert.Equal("assets_res_dll.bundle", record.GetProperty("FileName").GetString());
        Assert.Equal("DefaultPackage", record.GetProperty("PackageName").GetString());
        // The record must repeat the manifest's checksum, since both describe the same file.
        Assert.Equal(manifest.Bundles.Single(b => b.Name == "assets_res_dll.bundle").Crc32, record.GetProperty("FileCRC32").GetString());
        var builtinPackage = Path.Combine(built.Builtin, PackageFileNames.BuiltinPackagesFolder, "DefaultPackage");
        Assert.True(File.Exists(Path.Combine(builtinPackage, "assets_res_dll.bundle")));
        Assert.False(File.Exists(Path.Combine(builtinPackage, "assets_res_ui.bundle")));
        Assert.Equal("1.0.0", File.ReadAllText(Path.Combine(built.Remote, PackageFileNames.Version("DefaultPackage"))));
    }

    [Fact]
    public void The_same_content_and_key_build_the_same_bytes()
    {
        // The manifest is signed, so both builds need the same key; a build given none signs with
        // another one, and its manifest would differ. The separate folders also show that no
        // output path leaks into the files.
        var key = SignedManifest.NewPrivateKey();
        var first = FixturePackage.Build(Path.Combine(_folder, "a"), privateKey: key);
        var second = FixturePackage.Build(Path.Combine(_folder, "b"), privateKey: key);
        foreach (var file in Directory.EnumerateFiles(first.Remote))
            Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(second.Remote, Path.GetFileName(file))));
    }

    [Fact]
    public void A_new_signing_key_is_private_to_its_owner_and_its_public_half_is_written_beside_it()
    {
        var path = Path.Combine(_folder, ".devkeys", "content-signing.key");
        // This has to come before the key is created. The folder is missing too, so ThrowsAny
        // accepts either kind of not-found error, and the next call must make the folder as well.
        Assert.ThrowsAny<IOException>(() => SigningKey.LoadOrCreate(path, create: false));
        var key = SigningKey.LoadOrCreate(path, create: true);
        // With a key already there, create: true loads it; replacing it would break the match with
        // public keys already handed out.
        Assert.Equal(key, SigningKey.LoadOrCreate(path, create: true));
        Assert.Equal(SigningKey.PublicKeyText(key), File.ReadAllText(path + ".pub").Trim());
        // Unix file modes are not supported on Windows, where the call would throw.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        File.WriteAllText(path, "not a key");
        Assert.Throws<InvalidDataException>(() => SigningKey.Load(path));
    }
}
