using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Math.EC.Rfc7748;

namespace Novaro.DevServer;

/// <summary>A portal request as the server opened it.</summary>
public sealed record PortalExchange(
    string Path,
    byte[] ClientPublic,
    byte[] RequestNonce,
    long T,
    string R,
    string BusinessJson,
    string? Authorization)
{
    internal byte[] ResponseKey { get; init; } = [];

    /// <summary>The request body exactly as it arrived.</summary>
    public string RequestBody { get; init; } = "";

    /// <summary>Seals <paramref name="text"/> as this request's reply envelope, with a nonce of
    /// <paramref name="nonceLength"/> bytes (12 normally; tests try other lengths).</summary>
    public string Seal(string text, int nonceLength = 12) => PortalEnvelope.Seal(this, text, nonceLength);
}

/// <summary>What the portal answers: a text, its status, and whether it travels sealed.</summary>
public sealed record PortalAnswer(string Text, int Status = 200, bool Sealed = true);

/// <summary>
/// The portal's side of the sealed envelope, written from the wire format on its own (it shares only the
/// fixed texts of <see cref="PortalSettings"/> with the client), so a client and server that both got a step
/// wrong in the same way cannot pass each other's tests by accident.
/// </summary>
internal static class PortalEnvelope
{
    /// <summary>Opens a request envelope; answers why it did not open in <paramref name="why"/>.</summary>
    public static PortalExchange? Open(DevKeys keys, string path, string body, string? authorization, out string why)
    {
        why = "";
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return Fail("the body is not a JSON object", out why);
            var k = Convert.FromBase64String(root.GetProperty("k").GetString() ?? "");
            var n = Convert.FromBase64String(root.GetProperty("n").GetString() ?? "");
            var d = Convert.FromBase64String(root.GetProperty("d").GetString() ?? "");
            if (k.Length != 32 || n.Length != 12 || d.Length < 16)
                return Fail("k, n or d has the wrong length", out why);
            var shared = new byte[32];
            if (!X25519.CalculateAgreement(keys.PortalPrivate, 0, k, 0, shared, 0))
                return Fail("the agreement is all zero", out why);
            var salt = Salt(k, keys.PortalPublic);
            var requestKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, shared, 32, salt, Encoding.ASCII.GetBytes(PortalSettings.RequestInfo));
            var responseKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, shared, 32, salt, Encoding.ASCII.GetBytes(PortalSettings.ResponseInfo));
            var plain = new byte[d.Length - 16];
            using (var gcm = new AesGcm(requestKey, 16))
                gcm.Decrypt(n, d.AsSpan(0, plain.Length), d.AsSpan(plain.Length), plain, Aad(path, k, PortalSettings.RequestDirection));
            using var inner = JsonDocument.Parse(plain);
            var props = inner.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
            if (!props.SequenceEqual(["t", "r", "p"]))
                return Fail("the sealed text does not hold exactly t, r and p in that order", out why);
            var t = inner.RootElement.GetProperty("t").GetInt64();
            var r = inner.RootElement.GetProperty("r").GetString() ?? "";
            var p = inner.RootElement.GetProperty("p").GetRawText();
            return new PortalExchange(path, k, n, t, r, p, authorization) { ResponseKey = responseKey, RequestBody = body };
        }
        catch (Exception ex) when (ex is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or CryptographicException)
        {
            return Fail("the envelope does not open: " + ex.GetType().Name, out why);
        }
    }

    /// <summary>Seals <paramref name="text"/> as the reply to <paramref name="exchange"/>: <c>{"n":…,"d":…}</c>.</summary>
    public static string Seal(PortalExchange exchange, string text, int nonceLength = 12)
    {
        var nonce = RandomNumberGenerator.GetBytes(nonceLength);
        var plain = Encoding.UTF8.GetBytes(text);
        var aad = Aad(exchange.Path, exchange.ClientPublic, PortalSettings.ResponseDirection);
        byte[] output;
        if (nonceLength == 12)
        {
            output = new byte[plain.Length + 16];
            using var gcm = new AesGcm(exchange.ResponseKey, 16);
            gcm.Encrypt(nonce, plain, output.AsSpan(0, plain.Length), output.AsSpan(plain.Length), aad);
        }
        else
        {
            var cipher = new GcmBlockCipher(new AesEngine());
            cipher.Init(true, new AeadParameters(new KeyParameter(exchange.ResponseKey), 128, nonce, aad));
            output = new byte[cipher.GetOutputSize(plain.Length)];
            var written = cipher.ProcessBytes(plain, 0, plain.Length, output, 0);
            cipher.DoFinal(output, written);
        }
        return JsonSerializer.Serialize(new { n = Convert.ToBase64String(nonce), d = Convert.ToBase64String(output) });
    }

    private static PortalExchange? Fail(string reason, out string why)
    {
        why = reason;
        return null;
    }

    private static byte[] Salt(byte[] a, byte[] b)
    {
        var first = a.AsSpan().SequenceCompareTo(b) <= 0 ? a : b;
        var second = ReferenceEquals(first, a) ? b : a;
        return SHA256.HashData([.. first, .. second]);
    }

    private static byte[] Aad(string path, byte[] clientPublic, string direction) =>
        SHA256.HashData([.. Encoding.UTF8.GetBytes(PortalSettings.Method + "\n" + path + "\n"), .. clientPublic, (byte)'\n', .. Encoding.ASCII.GetBytes(direction)]);
}
