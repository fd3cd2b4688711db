using Novaro.Engine.Assets.Format;

namespace Novaro.Tools.ContentBuilder;

/// <summary>
/// The content signing key: a file holding the Base64 of a 32-byte Ed25519 private key, made on request
/// with the system's secure random source and readable only by its owner. Its public half is written beside
/// it as "{file}.pub" for the build settings. Never commit the key file.
/// </summary>
public static class SigningKey
{
    public static byte[] Load(string path)
    {
        var text = File.ReadAllText(path).Trim();
        var key = new byte[32];
        if (!Convert.TryFromBase64String(text, key, out var n) || n != 32)
            throw new InvalidDataException($"signing key file {path} does not hold a Base64 32-byte key");
        return key;
    }

    /// <summary>Loads the key at <paramref name="path"/>, first making one there when <paramref name="create"/> and there is none.</summary>
    public static byte[] LoadOrCreate(string path, bool create)
    {
        if (File.Exists(path) || !create)
            return Load(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var key = SignedManifest.NewPrivateKey();
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(path, options))
        using (var writer = new StreamWriter(stream))
            writer.Write(Convert.ToBase64String(key));
        File.WriteAllText(path + ".pub", PublicKeyText(key) + "\n");
        return key;
    }

    public static string PublicKeyText(byte[] privateKey) => Convert.ToBase64String(SignedManifest.PublicKeyOf(privateKey));
}
