/*
 * Exercises PortalClient.PostAsync against the dev server's portal: business JSON is sealed for
 * the configured public key and posted, and the sealed reply is opened. PortalExchanges shows what
 * the server decrypted, PortalHandlers and Faults replace or break replies, and the rig's error
 * log shows how a failure was reported. A bad key, a transport error, an error status or a reply
 * that does not open gives null and a logged error, while an address the request refuses throws.
 * Log checks compare exact texts, so rewording a message in the client means changing it here. The
 * last tests cover path mapping, truncation and the lengths of shared texts.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Novaro.DevServer;

namespace Novaro.Init.Tests.Portal;

public sealed partial class PortalClientTests : IDisposable
{
    private readonly LoopbackRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private DevServer.DevServer Server => _rig.Server;

    /// <summary>
    /// A null base address stands for the dev server's portal, while an empty one is passed on as
    /// it is, which the test without an address needs. The rig steps frames until the post ends.
    /// </summary>
    private Task<string?> Post(string path, string? json = "{}", string? token = null, string? baseUrl = null, int timeout = 8) =>
        _rig.Run(PortalClient.PostAsync(baseUrl ?? Server.PortalUrl, path, json, token, timeout));

    /// <summary>
    /// Fails on a second error as well as on none, so each failed post has to log exactly once.
    /// </summary>
    private string OnlyError() => Assert.Single(_rig.Errors);

    /// <summary>
    /// Replies are compared by their start only: some texts stop before a value that changes from
    /// run to run, such as the time or the session id.
    /// </summary>
    [Theory]
    [InlineData("/v2/bootstrap/endpoint", "{\"code\":0,\"data\":{\"time\":")]
    [InlineData("/v2/bootstrap/content", "{\"code\":0,\"data\":{\"env_type\":\"dev\",\"resource_type\":\"windows_all\",\"url\":\"/main\"}}")]
    [InlineData("/v2/bootstrap/realms", "{\"code\":0,\"data\":[{\"id\":1,")]
    [InlineData("/v2/bootstrap/notices", "{\"code\":0,\"data\":[]}")]
    [InlineData("/v2/bootstrap/notices/ack", "{\"code\":0}")]
    [InlineData("/v2/bootstrap/session", "{\"code\":0,\"data\":{\"session_id\":\"")]
    [InlineData("/v2/bootstrap/enroll", "{\"code\":0}")]
    public async Task Every_portal_path_round_trips_sealed(string path, string replyStart)
    {
        var business = "{\"resource_type\":\"windows_all\",\"n\":1}";

        var reply = await Post(path, business);

        Assert.NotNull(reply);
        Assert.StartsWith(replyStart, reply);
        var exchange = Assert.Single(Server.PortalExchanges);
        Assert.Equal(path, exchange.Path);
        // The server's decrypted text must equal what was passed in, which proves the request
        // direction; the reply checked above proves the other.
        Assert.Equal(business, exchange.BusinessJson);
        Assert.Empty(_rig.Errors);
    }

    [Fact]
    public async Task The_request_follows_the_wire_format()
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        await Post(PortalClient.EndpointPath, "{\"a\":[1, 2]}");
        var exchange = Assert.Single(Server.PortalExchanges);

        Assert.Matches(EnvelopeShape(), exchange.RequestBody);
        // 32 bytes is the size of an X25519 public key.
        Assert.Equal(32, exchange.ClientPublic.Length);
        Assert.Equal(12, exchange.RequestNonce.Length);
        // 22 characters of URL-safe Base64 without padding hold 16 bytes.
        Assert.Matches("^[A-Za-z0-9_-]{22}$", exchange.R);
        // T counts whole Unix seconds; one second of slack on each side allows for rounding.
        Assert.InRange(exchange.T, before - 1, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 1);
        Assert.Equal("{\"a\":[1, 2]}", exchange.BusinessJson); // inserted raw, not re-written
        var seen = Server.Requests.Single();
        Assert.Equal(("POST", PortalClient.EndpointPath), (seen.Method, seen.PathAndQuery));
    }

    /// <summary>
    /// The members must come as k, n, d with no white space between them. 43 characters and one "="
    /// encode 32 bytes, and 16 characters without padding encode 12, matching the lengths checked
    /// in the test above.
    /// </summary>
    [GeneratedRegex("^\\{\"k\":\"[A-Za-z0-9+/]{43}=\",\"n\":\"[A-Za-z0-9+/]{16}\",\"d\":\"[A-Za-z0-9+/]+={0,2}\"\\}$")]
    private static partial Regex EnvelopeShape();

    /// <summary>
    /// Null, empty and white space all become an empty object. Otherwise only the outer white space
    /// goes; the text inside is left alone.
    /// </summary>
    [Theory]
    [InlineData(null, "{}")]
    [InlineData("", "{}")]
    [InlineData(" \t\n ", "{}")]
    [InlineData("  {\"x\":1}\n", "{\"x\":1}")]
    public async Task A_blank_business_json_travels_as_empty_object_and_others_trimmed(string? business, string expected)
    {
        await Post(PortalClient.EndpointPath, business);
        Assert.Equal(expected, Assert.Single(Server.PortalExchanges).BusinessJson);
    }

    [Theory]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("///")]
    public async Task Trailing_slashes_of_the_base_address_are_all_removed(string slashes)
    {
        var reply = await Post(PortalClient.EndpointPath, baseUrl: Server.PortalUrl + slashes);
        Assert.NotNull(reply);
        // The path starts with its own slash, so a slash left on the base would show up here as a
        // doubled one.
        Assert.Equal(PortalClient.EndpointPath, Server.Requests.Single().PathAndQuery);
    }

    /// <summary>
    /// An empty token counts as no token: there is no Authorization header at all, not one with a
    /// bare "Bearer".
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("tok-123", "Bearer tok-123")]
    public async Task The_bearer_token_is_sent_only_when_given(string? token, string? header)
    {
        await Post(PortalClient.SessionPath, token: token);
        Assert.Equal(header, Assert.Single(Server.PortalExchanges).Authorization);
    }

    [Fact]
    public async Task Two_posts_carry_fresh_keys_nonces_and_random_parts()
    {
        await Post(PortalClient.EndpointPath);
        await Post(PortalClient.EndpointPath);
        // Each part is compared on its own, so reusing the key pair, the nonce or the random part
        // between posts fails the test.
        var (a, b) = (Server.PortalExchanges.First(), Server.PortalExchanges.Last());
        Assert.NotEqual(a.ClientPublic, b.ClientPublic);
        Assert.NotEqual(a.RequestNonce, b.RequestNonce);
        Assert.NotEqual(a.R, b.R);
    }

    [Fact]
    public async Task A_key_with_surrounding_spaces_decodes_and_a_changed_key_replaces_the_cached_one()
    {
        _rig.Config.portalPublicKey = "  " + Server.Keys.PortalPublicBase64 + "\n";
        // This post puts the first key in the cache; without it the second post would have nothing
        // to replace.
        Assert.NotNull(await Post(PortalClient.EndpointPath));

        // Another portal's key: the dev server cannot open what was sealed for someone else.
        _rig.Config.portalPublicKey = Convert.ToBase64String(OtherPublicKey());
        Assert.Null(await Post(PortalClient.EndpointPath));
        Assert.StartsWith("[Portal] /v2/bootstrap/endpoint HTTP 400 HTTP/1.1 400 Bad Request {\"code\":400", OnlyError());
    }

    /// <summary>
    /// Makes a well-formed public key from a random private key, so the client accepts it and seals
    /// with it, and the failure comes only when the server tries to open the request.
    /// </summary>
    private static byte[] OtherPublicKey()
    {
        var priv = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
        var pub = new byte[32];
        Org.BouncyCastle.Math.EC.Rfc7748.X25519.GeneratePublicKey(priv, 0, pub, 0);
        return pub;
    }

    /// <summary>
    /// Each key is paired with the start of the report it must cause. The lengths 31 and 33 lie one
    /// below and one above the required 32.
    /// </summary>
    public static TheoryData<string, string> BadKeys => new()
    {
        { "", "[Portal] 渠道配置缺少 portalPublicKey" },
        { "not base64!", "[Portal] portalPublicKey 不是合法 Base64" },
        { Convert.ToBase64String(new byte[31]), "[Portal] portalPublicKey 长度应为 32 字节，实际 31" },
        { Convert.ToBase64String(new byte[33]), "[Portal] portalPublicKey 长度应为 32 字节，实际 33" },
        // The all-zero point agrees on an all-zero secret.
        { Convert.ToBase64String(new byte[32]), "[Portal] /v2/bootstrap/endpoint 请求加密失败: Invalid X25519 shared secret" },
    };

    [Theory]
    [MemberData(nameof(BadKeys))]
    public async Task A_bad_configured_key_is_reported_and_nothing_is_sent(string key, string report)
    {
        _rig.Config.portalPublicKey = key;

        Assert.Null(await Post(PortalClient.EndpointPath));
        Assert.Null(await Post(PortalClient.EndpointPath)); // failures are not cached: each call reports again

        Assert.Equal(2, _rig.Errors.Count);
        // The line break marks the end of the message, so a report with more text on its first
        // line fails.
        Assert.All(_rig.Errors, e => Assert.StartsWith(report + "\n", e));
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public async Task No_base_address_is_reported_and_nothing_is_sent()
    {
        // The address is empty and not null, because the helper replaces null with the server's
        // address.
        Assert.Null(await Post("/v2/bootstrap/content", baseUrl: ""));
        Assert.StartsWith("[Portal] /v2/bootstrap/content 未指定 Portal 地址（探活尚未完成？）", OnlyError());
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public async Task A_2xx_reply_that_is_not_an_envelope_logs_its_first_200_characters()
    {
        // The text is 319 characters long, so the log must cut it at 200 and add an ellipsis.
        var plain = "{\"code\":0,\"msg\":\"" + new string('x', 300) + "\"}";
        Server.PortalHandlers[PortalClient.NoticesPath] = _ => new PortalAnswer(plain, Sealed: false);

        Assert.Null(await Post(PortalClient.NoticesPath));
        Assert.StartsWith("[Portal] /v2/bootstrap/notices 响应不是加密壳或解密失败: " + plain[..200] + "…\n", OnlyError());
    }

    public static TheoryData<string> UnopenableReplies => new()
    {
        "no-n", "no-d", "empty-n", "flipped-d", "short-d", "not-json", "array", "bad-base64",
    };

    [Theory]
    [MemberData(nameof(UnopenableReplies))]
    public async Task A_reply_that_does_not_open_answers_none(string how)
    {
        // The reply starts as an envelope sealed correctly for this very exchange, so the one
        // change made to it is the only reason it fails to open.
        Server.PortalHandlers[PortalClient.EndpointPath] = ex => new PortalAnswer(Spoil(ex.Seal("{\"code\":0}"), how), Sealed: false);

        Assert.Null(await Post(PortalClient.EndpointPath));
        Assert.Contains("响应不是加密壳或解密失败", OnlyError());
    }

    /// <summary>
    /// Applies one named change to a valid envelope. Two cases return a whole new text, the others
    /// edit the parsed object. An unknown name would hand the envelope back unharmed, so a new name
    /// needs its own case here.
    /// </summary>
    private static string Spoil(string envelope, string how)
    {
        var node = JsonNode.Parse(envelope)!.AsObject();
        var d = Convert.FromBase64String((string)node["d"]!);
        switch (how)
        {
            case "no-n": node.Remove("n"); break;
            case "no-d": node.Remove("d"); break;
            case "empty-n": node["n"] = ""; break;
            // Changing one bit keeps valid Base64 of the same length, so only the cipher's own
            // integrity check can reject it.
            case "flipped-d": d[d.Length / 2] ^= 1; node["d"] = Convert.ToBase64String(d); break;
            case "short-d": node["d"] = Convert.ToBase64String(d[..15]); break;
            case "not-json": return "<html>portal</html>";
            case "array": return "[" + envelope + "]";
            case "bad-base64": node["d"] = "%%%%"; break;
        }
        return node.ToJsonString();
    }

    [Theory]
    [InlineData(12)]
    [InlineData(16)]
    [InlineData(8)]
    public async Task A_reply_with_k_and_a_nonce_of_any_length_opens(int nonceLength)
    {
        // The client must take the nonce length from the reply and pass over members it does not
        // need: "k", even with a value that is no key, and the unknown "extra".
        Server.PortalHandlers[PortalClient.EndpointPath] = ex =>
        {
            var node = JsonNode.Parse(ex.Seal("{\"ok\":true}", nonceLength))!.AsObject();
            node["k"] = "ignored";
            node["extra"] = 5;
            return new PortalAnswer(node.ToJsonString(), Sealed: false);
        };

        Assert.Equal("{\"ok\":true}", await Post(PortalClient.EndpointPath));
    }

    [Fact]
    public async Task An_opened_empty_reply_is_an_answer()
    {
        Server.PortalHandlers[PortalClient.EndpointPath] = _ => new PortalAnswer("");
        // An empty text is a success and null is a failure, so callers must test for null and not
        // for emptiness.
        Assert.Equal("", await Post(PortalClient.EndpointPath));
    }

    /// <summary>
    /// The log shows the readable text in both cases: a sealed body is opened first and a plain one
    /// is logged as received. The caller gets null either way.
    /// </summary>
    [Theory]
    [InlineData(true, "{\"code\":500,\"msg\":\"sealed trouble\"}")]
    [InlineData(false, "{\"code\":500,\"msg\":\"plain trouble\"}")]
    public async Task An_error_status_logs_the_opened_text_or_the_raw_body(bool sealedReply, string text)
    {
        Server.PortalHandlers[PortalClient.EndpointPath] = _ => new PortalAnswer(text, 500, sealedReply);

        Assert.Null(await Post(PortalClient.EndpointPath));
        Assert.StartsWith("[Portal] /v2/bootstrap/endpoint HTTP 500 HTTP/1.1 500 Internal Server Error " + text + "\n", OnlyError());
    }

    [Fact]
    public async Task A_dropped_reply_is_a_transport_error()
    {
        Server.Faults.Set(PortalClient.EndpointPath, new Fault(FaultKind.DropMidBody));
        Assert.Null(await Post(PortalClient.EndpointPath));
        // Either status is accepted, as the break may be noticed before or after the reply's
        // headers were taken in.
        Assert.Matches("^\\[Portal\\] /v2/bootstrap/endpoint HTTP (0|200) .+", OnlyError());
    }

    [Fact]
    public async Task A_portal_that_hangs_times_out_on_the_frame_clock()
    {
        Server.Faults.Set(PortalClient.EndpointPath, new Fault(FaultKind.Stall) { AtByte = 0 });
        // Called directly and not through the helper, so that the test steps the frames itself
        // under a much smaller limit.
        var post = PortalClient.PostAsync(Server.PortalUrl, PortalClient.EndpointPath, "{}", null, timeoutSeconds: 1);

        await _rig.Host.RunUntil(() => post.IsCompleted, 200); // 1 s is 60 headless frames; nothing waits on the wall clock

        Assert.Null(await post);
        // The status is 200 when the reply's headers came in before the time-out, else 0.
        Assert.Matches("^\\[Portal\\] /v2/bootstrap/endpoint HTTP (0|200) Request timeout", OnlyError());
    }

    [Fact]
    public async Task A_closed_port_is_a_transport_error_with_status_0()
    {
        // The address is read before the server closes. The rig disposes the server once more at
        // the end of the test, so its Dispose has to bear a second call.
        var url = Server.PortalUrl;
        Server.Dispose();
        Assert.Null(await Post(PortalClient.EndpointPath, baseUrl: url));
        Assert.StartsWith("[Portal] /v2/bootstrap/endpoint HTTP 0 ", OnlyError());
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/", PortalClient.EndpointPath)]
    [InlineData("127.0.0.1:80", PortalClient.EndpointPath)]
    [InlineData("http://127.0.0.1:1", "@evil.example/v2/bootstrap/endpoint")]
    [InlineData("http://127.0.0.1:1", ".evil.example/x")]
    [InlineData("http://127.0.0.1:1", "//evil.example/x")]
    public async Task An_address_the_request_refuses_fails_the_awaitable(string baseUrl, string path)
    {
        // No frames are stepped here, so the refusal has to come without waiting for one.
        await Assert.ThrowsAsync<ArgumentException>(() => PortalClient.PostAsync(baseUrl, path, "{}"));
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public async Task The_token_never_reaches_the_log()
    {
        // The error status makes the client log something about this request, the case in which a
        // token could slip into the text.
        Server.PortalHandlers[PortalClient.SessionPath] = _ => new PortalAnswer("{\"code\":401}", 401, Sealed: false);
        await Post(PortalClient.SessionPath, token: "very-secret-token");
        // Without this check an empty log would pass the next one.
        Assert.NotEmpty(_rig.Logs);
        Assert.DoesNotContain(_rig.Logs, l => l.Contains("very-secret-token", StringComparison.Ordinal));
    }

    /// <summary>
    /// Matching is exact: a capital letter or a trailing slash finds no mapping, and null answers
    /// false without throwing.
    /// </summary>
    [Theory]
    [InlineData("/api/domain", "/v2/bootstrap/endpoint")]
    [InlineData("/server/list", "/v2/bootstrap/realms")]
    [InlineData("/resource/url", "/v2/bootstrap/content")]
    [InlineData("/api/popup/list", "/v2/bootstrap/notices")]
    [InlineData("/api/popup/read", "/v2/bootstrap/notices/ack")]
    [InlineData("/Resource/url", null)]
    [InlineData("/resource/url/", null)]
    [InlineData(null, null)]
    public void Older_paths_map_exactly(string? old, string? mapped)
    {
        Assert.Equal(mapped is not null, PortalClient.TryMapPath(old, out var v2));
        if (mapped is not null)
            Assert.Equal(mapped, v2);
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("abc", "abc")]
    public void Truncate_keeps_short_texts(string? s, string expected) => Assert.Equal(expected, PortalClient.Truncate(s));

    [Fact]
    public void Truncate_cuts_long_texts_with_an_ellipsis()
    {
        // The limit is 200 characters before the ellipsis, so 201 characters lose one and 200 stay
        // untouched.
        Assert.Equal(new string('a', 200) + "…", PortalClient.Truncate(new string('a', 201)));
        Assert.Equal(new string('a', 200), PortalClient.Truncate(new string('a', 200)));
    }

    [Fact]
    public void The_shared_texts_have_their_lengths()
    {
        // Changing the length of any of these four texts fails here.
        Assert.Equal((25, 26, 7, 8), (PortalCrypto.REQUEST_INFO.Length, PortalCrypto.RESPONSE_INFO.Length,
            PortalSettings.RequestDirection.Length, PortalSettings.ResponseDirection.Length));
    }
}
