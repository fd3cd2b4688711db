using System.Security.Cryptography;

namespace Novaro;

/// <summary>The MD5 digest of a file, as used to compare file contents (not for security).</summary>
public class MD5Helper
{
    /// <summary>
    /// The MD5 digest of the whole file at <paramref name="file_path"/> as 32 lower-case hexadecimal digits.
    /// The file is closed again also when reading fails; a missing file fails with the file system's error.
    /// </summary>
    public static string FileMD5(string file_path)
    {
        using var file = File.OpenRead(file_path);
        return MD5.HashData(file).ToHex("x2");
    }
}
