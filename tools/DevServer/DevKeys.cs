using System.Security.Cryptography;
using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Math.EC.Rfc7748;

namespace Novaro.DevServer;

/// <summary>
/// The dev server's keys, kept in an untracked folder (".devkeys" by default) and made on first start:
/// "portal_x25519.key" (the portal's X25519 private key) and "content-signing.key" (the content manifest's
/// Ed25519 signing key, the same file the content builder signs with; its public half beside it as
/// "content-signing.key.pub"), each the Base64 of its 32 raw bytes on one line, readable by the owner only. The
/// public halves go into the build-settings override and are printed; the private halves are never printed or logged.
/// </summary>
public sealed class DevKeys
{
    public const string PortalKeyFile = "portal_x25519.key";
    public const string ManifestKeyFile = "content-signing.key";

    private DevKeys(string folder, byte[] portalPrivate, byte[] manifestPrivate)
    {
        Folder = folder;
        PortalPrivate = portalPrivate;
        PortalPublic = new byte[32];
        X25519.GeneratePublicKey(portalPrivate, 0, PortalPublic, 0);
        ManifestPrivate = manifestPrivate;
        ManifestPublic = new Ed25519PrivateKeyParameters(manifestPrivate).GeneratePublicKey().GetEncoded();
    }

    public string Folder { get; }

    internal byte[] PortalPrivate { get; }

    public byte[] PortalPublic { get; }

    /// <summary>The manifest signing key, for the content builder running beside this server.</summary>
    public byte[] ManifestPrivate { get; }

    public byte[] ManifestPublic { get; }

    public string PortalPublicBase64 => Convert.ToBase64String(PortalPublic);

    public string ManifestPublicBase64 => Convert.ToBase64String(ManifestPublic);

    public string ManifestKeyPath => Path.Combine(Folder, ManifestKeyFile);

    /// <summary>Reads the keys in <paramref name="folder"/>, making any that is missing.</summary>
    public static DevKeys LoadOrCreate(string folder)
    {
        Directory.CreateDirectory(folder);
        var keys = new DevKeys(Path.GetFullPath(folder), Key(folder, PortalKeyFile), Key(folder, ManifestKeyFile));
        var publicFile = keys.ManifestKeyPath + ".pub";
        if (!File.Exists(publicFile))
            File.WriteAllText(publicFile, keys.ManifestPublicBase64 + "\n");
        return keys;
    }

    private static byte[] Key(string folder, string name)
    {
        var path = Path.Combine(folder, name);
        if (File.Exists(path))
        {
            var bytes = Convert.FromBase64String(File.ReadAllText(path).Trim());
            if (bytes.Length != 32)
                throw new InvalidDataException(path + " does not hold a 32-byte key; delete it to make a new one");
            return bytes;
        }
        var key = RandomNumberGenerator.GetBytes(32);
        var temp = path + ".tmp";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            using var writer = new StreamWriter(file);
            writer.WriteLine(Convert.ToBase64String(key));
        }
        File.Move(temp, path, overwrite: false);
        return key;
    }
}
