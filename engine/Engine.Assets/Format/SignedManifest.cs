using System.Text.Json;
using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Crypto.Signers;

namespace Novaro.Engine.Assets.Format;

/// <summary>
/// The stored form of a manifest: a JSON object {"Body": Base64 of the manifest's JSON bytes,
/// "Signature": Base64 of the Ed25519 signature of exactly those bytes}. The body is parsed only after the
/// signature verifies, so an edited, truncated or substituted manifest is never read.
/// </summary>
public static class SignedManifest
{
    private sealed class Envelope
    {
        public string? Body { get; set; }

        public string? Signature { get; set; }
    }

    /// <summary>Signs <paramref name="manifest"/> with a 32-byte Ed25519 private key; answers the file's bytes.</summary>
    public static byte[] Sign(PackageManifest manifest, ReadOnlySpan<byte> privateKey)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        var body = manifest.ToJsonBytes();
        var signer = new Ed25519Signer();
        signer.Init(true, new Ed25519PrivateKeyParameters(privateKey.ToArray()));
        signer.BlockUpdate(body, 0, body.Length);
        var envelope = new Envelope { Body = Convert.ToBase64String(body), Signature = Convert.ToBase64String(signer.GenerateSignature()) };
        return JsonSerializer.SerializeToUtf8Bytes(envelope);
    }

    /// <summary>The public key of a 32-byte Ed25519 private key.</summary>
    public static byte[] PublicKeyOf(ReadOnlySpan<byte> privateKey) =>
        new Ed25519PrivateKeyParameters(privateKey.ToArray()).GeneratePublicKey().GetEncoded();

    /// <summary>A fresh Ed25519 private key (32 bytes) from the system's secure random source.</summary>
    public static byte[] NewPrivateKey() => System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);

    /// <summary>
    /// Why <paramref name="publicKey"/> cannot check a manifest (it is not 32 bytes, or not the encoding of a point
    /// of the Ed25519 curve), or null when it can. Never shows the key.
    /// </summary>
    public static string? PublicKeyProblem(ReadOnlySpan<byte> publicKey) => ReadPublicKey(publicKey.ToArray(), out var problem) is null ? problem : null;

    /// <summary>
    /// Verifies and reads a stored manifest. Fails with <see cref="InvalidDataException"/> naming
    /// <paramref name="source"/> (never the key) when <paramref name="publicKey"/> is no usable Ed25519 public key
    /// (see <see cref="PublicKeyProblem"/>), the file is not an envelope, the signature does not verify, or the body is
    /// not a valid manifest.
    /// </summary>
    public static PackageManifest Open(ReadOnlySpan<byte> file, byte[] publicKey, string source)
    {
        ArgumentNullException.ThrowIfNull(publicKey);
        var key = ReadPublicKey(publicKey, out var keyProblem)
            ?? throw new InvalidDataException($"manifest {source} cannot be checked: {keyProblem}");
        Envelope? envelope;
        try
        {
            envelope = JsonSerializer.Deserialize<Envelope>(file);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"manifest {source} is not a signed manifest: {e.Message}", e);
        }
        byte[] body, signature;
        try
        {
            body = Convert.FromBase64String(envelope?.Body ?? throw new FormatException("no body"));
            signature = Convert.FromBase64String(envelope.Signature ?? throw new FormatException("no signature"));
        }
        catch (FormatException e)
        {
            throw new InvalidDataException($"manifest {source} is not a signed manifest: {e.Message}", e);
        }
        var verifier = new Ed25519Signer();
        verifier.Init(false, key);
        verifier.BlockUpdate(body, 0, body.Length);
        if (signature.Length != Ed25519.SignatureSize || !verifier.VerifySignature(signature))
            throw new InvalidDataException($"manifest {source} is refused: its signature does not verify with the configured manifest key");
        return PackageManifest.Parse(body, source);
    }

    private static Ed25519PublicKeyParameters? ReadPublicKey(byte[] publicKey, out string? problem)
    {
        problem = null;
        if (publicKey.Length != Ed25519PublicKeyParameters.KeySize)
        {
            problem = "the configured manifest key is not a 32-byte Ed25519 public key";
            return null;
        }
        try
        {
            return new Ed25519PublicKeyParameters(publicKey);
        }
        catch (ArgumentException)
        {
            // The 32 bytes decode to no point of the curve (or to one the verifier refuses).
            problem = "the configured manifest key is 32 bytes but not a valid Ed25519 public key";
            return null;
        }
    }

    private static class Ed25519
    {
        public const int SignatureSize = 64;
    }
}
