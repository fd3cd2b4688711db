/*
 * Checks how package manifests are parsed, signed and opened, and how names are vetted before they
 * become file paths. Manifest() builds JSON that is valid by default, so a row changes one thing
 * and its refusal can be put down to that change. The parsed result feeds the signing tests, where
 * Sign takes a private key and Open needs the matching public key. Bad input is expected as an
 * InvalidDataException whose text tells which check refused it.
 */
using System.Text;
using Novaro.Engine.Assets.Format;

namespace Novaro.Engine.Assets.Tests;

/// <summary>Every name a manifest carries is checked before use; a manifest with one bad name is refused whole.</summary>
public sealed class ManifestTests
{
    /// <summary>
    /// Hex text of the length of a SHA-256, which satisfies the format check. Parse receives just
    /// the manifest bytes, so the value is not compared with a bundle here.
    /// </summary>
    private const string Sha = "0000000000000000000000000000000000000000000000000000000000000000";

    /// <summary>
    /// Arguments are pasted into the JSON unescaped, so callers supply their own JSON escapes: the
    /// C# literal "a\\\\b" is a\\b in the JSON and a\b once parsed. extraBundle follows the first
    /// entry directly and so must begin with a comma.
    /// </summary>
    private static string Manifest(string bundle = "ui.bundle", string version = "1.0.0", string path = "Assets/UI/a.json",
        string address = "a", string assetBundle = "ui.bundle", string kind = "json", string sha = Sha, string tag = "All",
        int fileVersion = 1, string extraBundle = "") =>
        $$"""
        { "FileVersion": {{fileVersion}}, "PackageName": "DefaultPackage", "PackageVersion": "{{version}}",
          "Bundles": [ { "Name": "{{bundle}}", "Size": 10, "Sha256": "{{sha}}", "Crc32": "00000000", "Tags": ["{{tag}}"], "Scrambled": true }{{extraBundle}} ],
          "Assets": [ { "Address": "{{address}}", "Path": "{{path}}", "Bundle": "{{assetBundle}}", "Kind": "{{kind}}" } ] }
        """;

    /// <summary>
    /// Rows with a bad bundle name repeat it in assetBundle; otherwise the asset would point at an
    /// unlisted bundle and another check could answer first. The last row is well-formed JSON with
    /// an array at its root, and it is expected to be reported with the same text as unreadable
    /// JSON.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { Manifest(bundle: "../evil.bundle", assetBundle: "../evil.bundle"), "bundle name \"../evil.bundle\" is not allowed" },
        { Manifest(bundle: "a/b.bundle", assetBundle: "a/b.bundle"), "is not allowed" },
        { Manifest(bundle: ".hidden", assetBundle: ".hidden"), "is not allowed" },
        { Manifest(bundle: "", assetBundle: ""), "is not allowed" },
        { Manifest(version: "1.0/../.."), "package version" },
        { Manifest(path: "Assets/../../etc/passwd"), "asset path" },
        { Manifest(path: "C:\\\\x.json"), "asset path" },
        { Manifest(address: "a\\\\b"), "address of asset" },
        { Manifest(assetBundle: "other.bundle"), "which is not listed" },
        { Manifest(kind: "script"), "unknown kind" },
        { Manifest(sha: "xyz"), "malformed SHA-256" },
        { Manifest(tag: "../t"), "tag that is not allowed" },
        { Manifest(fileVersion: 2), "file version 2" },
        { Manifest(extraBundle: $$""", { "Name": "ui.bundle", "Size": 1, "Sha256": "{{Sha}}", "Crc32": "00000000", "Tags": [] }"""), "listed twice" },
        { "[1, 2]", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_manifest_with_a_bad_entry_is_refused_naming_it(string json, string expected)
    {
        var failure = Assert.Throws<InvalidDataException>(() => PackageManifest.Parse(Encoding.UTF8.GetBytes(json), "m.json"));
        Assert.Contains(expected, failure.Message);
        // The prefix carries the second argument of Parse, so a message names the manifest as well
        // as the bad entry.
        Assert.StartsWith("manifest m.json", failure.Message);
    }

    [Fact]
    public void A_good_manifest_reads()
    {
        var manifest = PackageManifest.Parse(Encoding.UTF8.GetBytes(Manifest()), "m.json");
        Assert.Equal("ui.bundle", Assert.Single(manifest.Bundles).Name);
    }

    [Theory]
    [InlineData("ui.bundle", true)]
    [InlineData("PackageManifest_DefaultPackage_1.0.0.json", true)]
    [InlineData("..", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData(".git", false)]
    [InlineData("semi;colon", false)]
    public void File_names_are_plain(string name, bool allowed)
    {
        // The predicate and PathUnder must agree on every row. The backslash row matters on
        // systems where a backslash is an ordinary file name character and not a separator.
        Assert.Equal(allowed, NameRules.IsFileName(name));
        var root = Path.Combine(Path.GetTempPath(), "novaro-root");
        if (allowed)
            Assert.Equal(Path.Combine(root, name), NameRules.PathUnder(root, name));
        else
            Assert.Throws<InvalidDataException>(() => NameRules.PathUnder(root, name));
    }

    [Fact]
    public void A_signature_over_other_bytes_or_from_another_key_does_not_verify()
    {
        var key = SignedManifest.NewPrivateKey();
        var manifest = PackageManifest.Parse(Encoding.UTF8.GetBytes(Manifest()), "m.json");
        var signed = SignedManifest.Sign(manifest, key);
        Assert.Equal("ui.bundle", SignedManifest.Open(signed, SignedManifest.PublicKeyOf(key), "m.json").Bundles[0].Name);
        // A well-formed key from another pair, so the refusal comes from the signature check and
        // not from the form of the key.
        var other = SignedManifest.PublicKeyOf(SignedManifest.NewPrivateKey());
        Assert.Contains("does not verify", Assert.Throws<InvalidDataException>(() => SignedManifest.Open(signed, other, "m.json")).Message);
        // A key of the wrong length gets its own message, apart from a signature that does not
        // match.
        Assert.Contains("32-byte", Assert.Throws<InvalidDataException>(() => SignedManifest.Open(signed, new byte[5], "m.json")).Message);
    }

    public static TheoryData<byte[]> KeysThatAreNoPoint()
    {
        var cases = new TheoryData<byte[]> { new byte[32], Enumerable.Repeat((byte)0xFF, 32).ToArray() };
        // Random 32-byte values: about half of them encode no point of the curve; a fixed seed keeps the rows stable.
        var random = new Random(23);
        var found = 0;
        // Counts rejected values, not draws. With about half of the draws rejected, eight rows
        // take around sixteen rounds.
        while (found < 8)
        {
            // A new array each round, because the row keeps the reference; a reused buffer would
            // make the random rows identical.
            var bytes = new byte[32];
            random.NextBytes(bytes);
            if (NotAPoint(bytes))
            {
                cases.Add(bytes);
                found++;
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(KeysThatAreNoPoint))]
    public void A_configured_key_that_is_no_curve_point_is_refused_as_damaged_input(byte[] key)
    {
        // The signature is genuine, which leaves the configured key as the cause of the refusal.
        var signed = SignedManifest.Sign(PackageManifest.Parse(Encoding.UTF8.GetBytes(Manifest()), "m.json"), SignedManifest.NewPrivateKey());

        var refused = Assert.Throws<InvalidDataException>(() => SignedManifest.Open(signed, key, "m.json"));

        Assert.Contains("not a valid Ed25519 public key", refused.Message, StringComparison.Ordinal);
        Assert.Contains("not a valid Ed25519 public key", SignedManifest.PublicKeyProblem(key), StringComparison.Ordinal);
    }

    [Fact]
    public void A_real_public_key_has_no_problem()
    {
        // Null means the key is usable; otherwise the method returns the problem as text.
        Assert.Null(SignedManifest.PublicKeyProblem(SignedManifest.PublicKeyOf(SignedManifest.NewPrivateKey())));
        Assert.Contains("32-byte", SignedManifest.PublicKeyProblem(new byte[31]), StringComparison.Ordinal);
    }

    /// <summary>
    /// Takes the answer from the BouncyCastle constructor, which throws ArgumentException for bytes
    /// that decode to no point. A wrong length throws the same type, so callers must pass 32 bytes.
    /// </summary>
    private static bool NotAPoint(byte[] bytes)
    {
        try
        {
            _ = new Org.BouncyCastle.Crypto.Parameters.Ed25519PublicKeyParameters(bytes);
            return false;
        }
        catch (ArgumentException)
        {
            return true;
        }
    }
}
