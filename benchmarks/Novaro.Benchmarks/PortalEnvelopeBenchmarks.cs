using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Org.BouncyCastle.Math.EC.Rfc7748;

namespace Novaro.Benchmarks;

/// <summary>
/// Sealing a 1 KiB business JSON into the portal envelope and opening a 1 KiB sealed reply, against the bare AES-GCM
/// calls alone (encrypt and decrypt of 1 KiB with a fixed key). The envelope adds the JSON framing, Base64, the AAD
/// digests and, in the second form, a fresh X25519 key pair, the agreement and two HKDF derivations per request.
/// No goal: the ratio is reported.
/// </summary>
public class PortalEnvelopeBenchmarks
{
    private const int Size = 1024;
    private readonly byte[] _key = RandomNumberGenerator.GetBytes(32);
    private readonly byte[] _nonce = RandomNumberGenerator.GetBytes(12);
    private readonly byte[] _plain = RandomNumberGenerator.GetBytes(Size);
    private readonly byte[] _cipher = new byte[Size];
    private readonly byte[] _tag = new byte[16];
    private readonly byte[] _opened = new byte[Size];
    private byte[] _serverPublic = [];
    private PortalCrypto.Session _session = null!;
    private string _business = "";
    private string _reply = "";

    [GlobalSetup]
    public void Setup()
    {
        var serverPrivate = RandomNumberGenerator.GetBytes(32);
        _serverPublic = new byte[32];
        X25519.GeneratePublicKey(serverPrivate, 0, _serverPublic, 0);
        _session = PortalCrypto.NewSession(_serverPublic, "/v2/bootstrap/content");
        // About 1 KiB of JSON: the business text sealed, and the text a reply carries.
        _business = "{\"data\":\"" + new string('x', Size - 11) + "\"}";
        _reply = Reply(_session);
    }

    /// <summary>A reply envelope sealed for <paramref name="session"/>, as the portal builds it.</summary>
    private string Reply(PortalCrypto.Session session)
    {
        var nonce = RandomNumberGenerator.GetBytes(12);
        var sealedBytes = PortalCrypto.AesGcmSeal(session.responseKey, nonce, Encoding.UTF8.GetBytes(_business), PortalCrypto.ComputeAad(session, PortalSettings.ResponseDirection));
        return "{\"n\":\"" + Convert.ToBase64String(nonce) + "\",\"d\":\"" + Convert.ToBase64String(sealedBytes) + "\"}";
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Seal and open 1 KiB")]
    public int BareAesGcm()
    {
        using var gcm = new AesGcm(_key, 16);
        gcm.Encrypt(_nonce, _plain, _cipher, _tag);
        gcm.Decrypt(_nonce, _cipher, _tag, _opened);
        return _opened[0];
    }

    [Benchmark]
    [BenchmarkCategory("Seal and open 1 KiB")]
    public int EnvelopeSealAndOpen()
    {
        var envelope = PortalCrypto.EncryptRequest(_session, _business);
        var opened = PortalCrypto.DecryptResponse(_session, _reply);
        return envelope.Length + opened!.Length;
    }

    [Benchmark]
    [BenchmarkCategory("Seal and open 1 KiB")]
    public int EnvelopeWithNewSession()
    {
        var session = PortalCrypto.NewSession(_serverPublic, "/v2/bootstrap/content");
        var envelope = PortalCrypto.EncryptRequest(session, _business);
        var opened = PortalCrypto.DecryptResponse(_session, _reply);
        return envelope.Length + opened!.Length + session.requestKey[0];
    }
}
