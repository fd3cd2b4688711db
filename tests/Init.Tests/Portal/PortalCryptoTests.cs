using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Json;
using Org.BouncyCastle.Math.EC.Rfc7748;

namespace Novaro.Init.Tests.Portal;

public sealed class PortalCryptoTests
{
    private static (byte[] Private, byte[] Public) KeyPair()
    {
        var priv = RandomNumberGenerator.GetBytes(32);
        var pub = new byte[32];
        X25519.GeneratePublicKey(priv, 0, pub, 0);
        return (priv, pub);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(31)]
    [InlineData(33)]
    public void A_server_key_that_is_not_32_bytes_is_refused(int? length)
    {
        var key = length is null ? null : new byte[length.Value];
        var ex = Assert.Throws<ArgumentException>(() => PortalCrypto.NewSession(key, "/p"));
        Assert.StartsWith("Portal X25519 public key must be 32 bytes", ex.Message);
    }

    [Fact]
    public void A_low_order_server_key_gives_an_all_zero_secret_and_is_refused()
    {
        var ex = Assert.Throws<InvalidOperationException>(() => PortalCrypto.NewSession(new byte[32], "/p"));
        Assert.Equal("Invalid X25519 shared secret", ex.Message);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2 }, new byte[] { 1, 3 }, -1)]
    [InlineData(new byte[] { 0xFF }, new byte[] { 0x01 }, 1)] // unsigned: 0xFF is the larger
    [InlineData(new byte[] { 1, 2 }, new byte[] { 1, 2, 0 }, -1)] // a prefix sorts first
    [InlineData(new byte[] { 7, 7 }, new byte[] { 7, 7 }, 0)]
    public void Keys_compare_as_unsigned_bytes(byte[] a, byte[] b, int sign)
    {
        Assert.Equal(sign, Math.Sign(PortalCrypto.CompareUnsigned(a, b)));
    }

    [Fact]
    public void The_salt_hashes_the_smaller_key_first_whichever_side_it_is()
    {
        var low = Enumerable.Repeat((byte)0x01, 32).ToArray();
        var high = Enumerable.Repeat((byte)0xF0, 32).ToArray();
        var expected = SHA256.HashData([.. low, .. high]);
        Assert.Equal(expected, PortalCrypto.ComputeSalt(low, high));
        Assert.Equal(expected, PortalCrypto.ComputeSalt(high, low));
    }

    [Fact]
    public void The_aad_is_the_digest_of_method_path_key_and_direction()
    {
        var session = PortalCrypto.NewSession(KeyPair().Public, "/v2/bootstrap/content");
        byte[] expected = SHA256.HashData([.. "POST\n/v2/bootstrap/content\n"u8, .. session.clientPublic, .. "\nrequest"u8]);
        Assert.Equal(expected, PortalCrypto.ComputeAad(session, "request"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{\"n\":1,\"d\":2}")]
    [InlineData("{\"n\":\"AAAAAAAAAAAAAAAA\",\"d\":\"AAAA\"}")]
    public void Texts_that_are_no_envelope_open_to_none(string? text)
    {
        var session = PortalCrypto.NewSession(KeyPair().Public, "/p");
        Assert.Null(PortalCrypto.DecryptResponse(session, text));
    }

    [Fact]
    public void A_fault_in_opening_is_thrown_not_read_as_a_reply_that_does_not_open()
    {
        var good = PortalCrypto.NewSession(KeyPair().Public, "/p");
        // A response key of a length no cipher takes stands for a fault in the key schedule.
        var broken = new PortalCrypto.Session(good.clientPublic, good.requestKey, new byte[7], good.path);
        var envelope = $$"""{"n":"{{Convert.ToBase64String(new byte[12])}}","d":"{{Convert.ToBase64String(new byte[40])}}"}""";
        Assert.Null(PortalCrypto.DecryptResponse(good, envelope)); // a wrong tag: does not open
        Assert.ThrowsAny<CryptographicException>(() => PortalCrypto.DecryptResponse(broken, envelope));
    }

    [Fact]
    public void The_session_never_shows_its_keys()
    {
        var session = PortalCrypto.NewSession(KeyPair().Public, "/p");
        Assert.DoesNotContain(Convert.ToBase64String(session.requestKey), session.ToString());
        Assert.NotEqual(session.requestKey, session.responseKey);
    }

    /// <summary>
    /// An independent implementation of the same primitives (Python's cryptography package) opens the client's
    /// envelope with the server's private key, checks every field, and seals replies (12- and 16-byte nonces) that
    /// the client opens.
    /// </summary>
    [PythonCryptographyFact]
    public void Another_implementation_opens_the_envelope_and_seals_replies_the_client_opens()
    {
        var (serverPrivate, serverPublic) = KeyPair();
        PortalCrypto.UtcSeconds = () => 1_700_000_000;
        try
        {
            var session = PortalCrypto.NewSession(serverPublic, "/v2/bootstrap/content");
            var envelope = PortalCrypto.EncryptRequest(session, " {\"platform\":\"windows\"} ");
            var input = JsonSerializer.Serialize(new
            {
                server_private = Convert.ToBase64String(serverPrivate),
                server_public = Convert.ToBase64String(serverPublic),
                path = session.path,
                envelope,
                request_info = PortalSettings.RequestInfo,
                response_info = PortalSettings.ResponseInfo,
                request_word = PortalSettings.RequestDirection,
                response_word = PortalSettings.ResponseDirection,
            });

            var output = RunPython(PythonScript, input);
            using var result = JsonDocument.Parse(output);
            var root = result.RootElement;

            Assert.Equal("{\"t\":1700000000,\"r\":\"" + root.GetProperty("r").GetString() + "\",\"p\":{\"platform\":\"windows\"}}", root.GetProperty("plaintext").GetString());
            Assert.Equal(22, root.GetProperty("r").GetString()!.Length);
            Assert.Equal("sealed by python, 12", PortalCrypto.DecryptResponse(session, root.GetProperty("reply12").GetString()));
            Assert.Equal("sealed by python, 16", PortalCrypto.DecryptResponse(session, root.GetProperty("reply16").GetString()));
        }
        finally
        {
            PortalCrypto.UtcSeconds = static () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        }
    }

    private const string PythonScript = """
import sys, json, base64, hashlib, os
from cryptography.hazmat.primitives.asymmetric.x25519 import X25519PrivateKey, X25519PublicKey
from cryptography.hazmat.primitives.kdf.hkdf import HKDF
from cryptography.hazmat.primitives import hashes
from cryptography.hazmat.primitives.ciphers.aead import AESGCM
from cryptography.hazmat.primitives.ciphers import Cipher, algorithms, modes

a = json.loads(sys.stdin.read())
env = json.loads(a["envelope"])
assert list(env.keys()) == ["k", "n", "d"], env.keys()
k, n, d = (base64.b64decode(env[m], validate=True) for m in ("k", "n", "d"))
assert len(k) == 32 and len(n) == 12 and len(env["k"]) == 44 and len(env["n"]) == 16
server = X25519PrivateKey.from_private_bytes(base64.b64decode(a["server_private"]))
shared = server.exchange(X25519PublicKey.from_public_bytes(k))
spub = base64.b64decode(a["server_public"])
salt = hashlib.sha256(b"".join(sorted([k, spub]))).digest()
def key(info):
    return HKDF(algorithm=hashes.SHA256(), length=32, salt=salt, info=info.encode()).derive(shared)
def aad(word):
    return hashlib.sha256(b"POST\n" + a["path"].encode() + b"\n" + k + b"\n" + word.encode()).digest()
plain = AESGCM(key(a["request_info"])).decrypt(n, d, aad(a["request_word"])).decode()
inner = json.loads(plain)
rkey = key(a["response_info"])
def seal(text, nonce_len):
    nonce = os.urandom(nonce_len)
    enc = Cipher(algorithms.AES(rkey), modes.GCM(nonce)).encryptor()
    enc.authenticate_additional_data(aad(a["response_word"]))
    ct = enc.update(text.encode()) + enc.finalize()
    return json.dumps({"n": base64.b64encode(nonce).decode(), "d": base64.b64encode(ct + enc.tag).decode()})
print(json.dumps({"plaintext": plain, "r": inner["r"], "reply12": seal("sealed by python, 12", 12), "reply16": seal("sealed by python, 16", 16)}))
""";

    private static string RunPython(string script, string stdin)
    {
        var result = Novaro.App.Tests.ChildProcess.Run(new()
        {
            Program = "python3",
            Arguments = ["-c", script],
            Input = System.Text.Encoding.UTF8.GetBytes(stdin),
        });
        Assert.True(result.ExitCode == 0, "python failed: " + result.Errors);
        return result.Output;
    }
}

/// <summary>A fact skipped, with the reason, where python3 with the cryptography package is not installed.</summary>
public sealed class PythonCryptographyFactAttribute : FactAttribute
{
    private static readonly string? s_missing = Probe();

    public PythonCryptographyFactAttribute()
    {
        if (s_missing is not null)
            Skip = s_missing;
    }

    private static string? Probe()
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("python3", "-c \"import cryptography\"") { RedirectStandardError = true, RedirectStandardOutput = true });
            if (process is null || !process.WaitForExit(30_000))
                return "python3 did not answer: the independent envelope check is skipped";
            return process.ExitCode == 0 ? null : "python3 lacks the cryptography package: the independent envelope check is skipped";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "python3 is not installed: the independent envelope check is skipped";
        }
    }
}
