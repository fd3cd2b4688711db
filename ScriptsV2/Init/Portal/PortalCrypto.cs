using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Math.EC.Rfc7748;

namespace Novaro;

/// <summary>
/// The sealed envelope of portal exchanges. Each request gets a fresh X25519 key pair; the agreement with the
/// portal's public key, salted with both public keys, gives a request key and a response key (HKDF-SHA256);
/// the request travels as AES-256-GCM over <c>{"t":…,"r":…,"p":…}</c> and the reply comes back sealed with the
/// response key. Both AADs bind the method, the portal path, the client's public key and the direction.
/// </summary>
/// <remarks>
/// Wire texts: the request envelope is <c>{"k":…,"n":…,"d":…}</c> (standard Base64 of the 32-byte client key,
/// the 12-byte nonce, and ciphertext followed by the 16-byte tag); the reply envelope is read for its <c>n</c>
/// and <c>d</c> members. The shared labels and words come from <see cref="PortalSettings"/>. Main thread only;
/// no key, secret or plaintext ever leaves this class except the opened reply text.
/// </remarks>
public static class PortalCrypto
{
    /// <summary>HKDF info label of the request key.</summary>
    public static readonly string REQUEST_INFO = PortalSettings.RequestInfo;

    /// <summary>HKDF info label of the response key.</summary>
    public static readonly string RESPONSE_INFO = PortalSettings.ResponseInfo;

    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const int RandomSize = 16;

    private static readonly RandomNumberGenerator _random = RandomNumberGenerator.Create();

    /// <summary>Seconds since 1970 (UTC) stamped into each request; replaceable by tests.</summary>
    internal static Func<long> UtcSeconds { get; set; } = static () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>The keys of one request, owned by the post that made it.</summary>
    public sealed class Session
    {
        internal Session(byte[] clientPublic, byte[] requestKey, byte[] responseKey, string path)
        {
            this.clientPublic = clientPublic;
            this.requestKey = requestKey;
            this.responseKey = responseKey;
            this.path = path;
        }

        /// <summary>The client's fresh X25519 public key (32 bytes).</summary>
        public readonly byte[] clientPublic;

        /// <summary>AES-256 key that seals the request.</summary>
        public readonly byte[] requestKey;

        /// <summary>AES-256 key that opens the reply.</summary>
        public readonly byte[] responseKey;

        /// <summary>The portal path, bound into both AADs.</summary>
        public readonly string path;

        /// <summary>Names the path only: the keys stay out of every log.</summary>
        public override string ToString() => "PortalCrypto.Session(" + path + ")";
    }

    /// <summary>The reply envelope as read.</summary>
    public sealed class Envelope
    {
        public string? n;
        public string? d;
    }

    /// <summary>A new session with a fresh key pair, agreed with <paramref name="serverPublic"/>.</summary>
    /// <exception cref="ArgumentException">"Portal X25519 public key must be 32 bytes".</exception>
    /// <exception cref="InvalidOperationException">"Invalid X25519 shared secret" (an all-zero agreement).</exception>
    public static Session NewSession(byte[]? serverPublic, string path)
    {
        if (serverPublic is not { Length: KeySize })
            throw new ArgumentException("Portal X25519 public key must be 32 bytes", nameof(serverPublic));
        ArgumentNullException.ThrowIfNull(path);
        var clientPrivate = new byte[KeySize];
        _random.GetBytes(clientPrivate);
        var clientPublic = new byte[KeySize];
        X25519.GeneratePublicKey(clientPrivate, 0, clientPublic, 0);
        var shared = new byte[KeySize];
        try
        {
            X25519.ScalarMult(clientPrivate, 0, serverPublic, 0, shared, 0);
            if (IsAllZero(shared))
                throw new InvalidOperationException("Invalid X25519 shared secret");
            var salt = ComputeSalt(clientPublic, serverPublic);
            var requestKey = Hkdf(shared, salt, Encoding.UTF8.GetBytes(REQUEST_INFO), KeySize);
            var responseKey = Hkdf(shared, salt, Encoding.UTF8.GetBytes(RESPONSE_INFO), KeySize);
            return new Session(clientPublic, requestKey, responseKey, path);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(clientPrivate);
            CryptographicOperations.ZeroMemory(shared);
        }
    }

    /// <summary>Seals <paramref name="businessJson"/> (trimmed; {} when missing or blank) into the request envelope text.</summary>
    public static string EncryptRequest(Session session, string? businessJson)
    {
        ArgumentNullException.ThrowIfNull(session);
        var r = new byte[RandomSize];
        _random.GetBytes(r);
        var nonce = new byte[NonceSize];
        _random.GetBytes(nonce);
        var t = UtcSeconds();
        var p = string.IsNullOrWhiteSpace(businessJson) ? "{}" : businessJson.Trim();
        var plaintext = Encoding.UTF8.GetBytes("{\"t\":" + t.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + ",\"r\":\"" + Base64UrlNoPadding(r) + "\",\"p\":" + p + "}");
        var aad = ComputeAad(session, PortalSettings.RequestDirection);
        var sealedBytes = AesGcmSeal(session.requestKey, nonce, plaintext, aad);
        return "{\"k\":\"" + Convert.ToBase64String(session.clientPublic) + "\",\"n\":\"" + Convert.ToBase64String(nonce)
            + "\",\"d\":\"" + Convert.ToBase64String(sealedBytes) + "\"}";
    }

    /// <summary>Opens a reply envelope with the session's response key; none when it is not an envelope or does not open.</summary>
    public static string? DecryptResponse(Session session, string? envelopeJson)
    {
        ArgumentNullException.ThrowIfNull(session);
        if (string.IsNullOrEmpty(envelopeJson))
            return null;
        try
        {
            var envelope = ReadEnvelope(envelopeJson);
            if (envelope is null || string.IsNullOrEmpty(envelope.n) || string.IsNullOrEmpty(envelope.d))
                return null;
            var aad = ComputeAad(session, PortalSettings.ResponseDirection);
            var nonce = Convert.FromBase64String(envelope.n);
            var sealedBytes = Convert.FromBase64String(envelope.d);
            var plaintext = AesGcmOpen(session.responseKey, nonce, sealedBytes, aad);
            return plaintext is null ? null : new UTF8Encoding(false, true).GetString(plaintext);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCipherTextException or DecoderFallbackException)
        {
            // Malformed JSON, bad Base64, a wrong tag, a plaintext that is not UTF-8: the reply does not open, and
            // nothing of it leaves. Anything else is a fault here and is thrown.
            Log.Warning("[Portal] a reply does not open: " + e.GetType().Name);
            return null;
        }
    }

    private static Envelope? ReadEnvelope(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            return null;
        return new Envelope { n = StringMember(doc.RootElement, "n"), d = StringMember(doc.RootElement, "d") };

        static string? StringMember(JsonElement root, string name) =>
            root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
    }

    internal static bool IsAllZero(ReadOnlySpan<byte> bytes)
    {
        var acc = 0;
        foreach (var b in bytes)
            acc |= b;
        return acc == 0;
    }

    /// <summary>SHA-256 over the two public keys, the smaller (<see cref="CompareUnsigned"/>) first; the client's first when equal.</summary>
    internal static byte[] ComputeSalt(byte[] clientPublic, byte[] serverPublic)
    {
        var (first, second) = CompareUnsigned(clientPublic, serverPublic) <= 0 ? (clientPublic, serverPublic) : (serverPublic, clientPublic);
        var both = new byte[first.Length + second.Length];
        first.CopyTo(both, 0);
        second.CopyTo(both, first.Length);
        return SHA256.HashData(both);
    }

    /// <summary>Byte-wise unsigned comparison; a prefix sorts first.</summary>
    internal static int CompareUnsigned(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b) => a.SequenceCompareTo(b);

    internal static byte[] Hkdf(byte[] ikm, byte[] salt, byte[] info, int length) =>
        HKDF.DeriveKey(HashAlgorithmName.SHA256, ikm, length, salt, info);

    /// <summary>SHA-256 of "POST" 0x0A path 0x0A clientPublic 0x0A direction.</summary>
    internal static byte[] ComputeAad(Session session, string direction)
    {
        var method = Encoding.UTF8.GetBytes(PortalSettings.Method);
        var path = Encoding.UTF8.GetBytes(session.path);
        var word = Encoding.UTF8.GetBytes(direction);
        var input = new byte[method.Length + 1 + path.Length + 1 + session.clientPublic.Length + 1 + word.Length];
        var at = 0;
        foreach (var part in new[] { method, path, session.clientPublic })
        {
            part.CopyTo(input, at);
            at += part.Length;
            input[at++] = 0x0A;
        }
        word.CopyTo(input, at);
        return SHA256.HashData(input);
    }

    internal static string Base64UrlNoPadding(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>AES-256-GCM with a 12-byte nonce; answers the ciphertext followed by the 16-byte tag.</summary>
    internal static byte[] AesGcmSeal(byte[] key, byte[] nonce, byte[] plaintext, byte[] aad)
    {
        var output = new byte[plaintext.Length + TagSize];
        using var gcm = new AesGcm(key, TagSize);
        gcm.Encrypt(nonce, plaintext, output.AsSpan(0, plaintext.Length), output.AsSpan(plaintext.Length), aad);
        return output;
    }

    /// <summary>Opens ciphertext-and-tag; a nonce of any length is accepted (12 bytes through the runtime's AES-GCM,
    /// any other length through a managed GCM). Answers none when the tag does not verify.</summary>
    internal static byte[]? AesGcmOpen(byte[] key, byte[] nonce, byte[] sealedBytes, byte[] aad)
    {
        if (sealedBytes.Length < TagSize || nonce.Length == 0)
            return null;
        var cipherLength = sealedBytes.Length - TagSize;
        if (nonce.Length == NonceSize)
        {
            var plaintext = new byte[cipherLength];
            using var gcm = new AesGcm(key, TagSize);
            try
            {
                gcm.Decrypt(nonce, sealedBytes.AsSpan(0, cipherLength), sealedBytes.AsSpan(cipherLength), plaintext, aad);
            }
            catch (AuthenticationTagMismatchException)
            {
                return null;
            }
            return plaintext;
        }
        var cipher = new GcmBlockCipher(new AesEngine());
        cipher.Init(false, new AeadParameters(new KeyParameter(key), TagSize * 8, nonce, aad));
        var output = new byte[cipher.GetOutputSize(sealedBytes.Length)];
        var written = cipher.ProcessBytes(sealedBytes, 0, sealedBytes.Length, output, 0);
        written += cipher.DoFinal(output, written); // throws InvalidCipherTextException on a bad tag
        return written == output.Length ? output : output[..written];
    }
}
