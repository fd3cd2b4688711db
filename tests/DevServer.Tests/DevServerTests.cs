using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Novaro.DevServer.Tests;

public sealed class DevServerTests : IAsyncLifetime
{
    private static readonly byte[] s_file = Enumerable.Range(0, 1000).Select(i => (byte)i).ToArray();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "novaro-devserver-" + Guid.NewGuid().ToString("N"));
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private DevServer _server = null!;

    private string FileUrl => _server.ContentBaseUrl + "/sub/data.bin";

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(_root, "content", "sub"));
        await File.WriteAllBytesAsync(Path.Combine(_root, "content", "sub", "data.bin"), s_file);
        await File.WriteAllTextAsync(Path.Combine(_root, "secret.txt"), "outside");
        _server = await DevServer.StartAsync(Options());
    }

    private DevServerOptions Options() => new() { ContentFolder = Path.Combine(_root, "content"), KeysFolder = Path.Combine(_root, "keys") };

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
        Directory.Delete(_root, recursive: true);
    }

    private async Task<(HttpStatusCode Status, byte[] Body, HttpResponseMessage Response)> Get(string url, string? range = null, HttpMethod? method = null)
    {
        using var request = new HttpRequestMessage(method ?? HttpMethod.Get, url);
        if (range is not null)
            request.Headers.TryAddWithoutValidation("Range", range);
        var response = await _http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsByteArrayAsync(), response);
    }

    [Fact]
    public async Task The_server_listens_on_loopback_only()
    {
        Assert.StartsWith("http://127.0.0.1:", _server.BaseUrl);
        Assert.NotEqual(0, _server.Port);
        var (status, _, _) = await Get(_server.ConnectivityUrl);
        Assert.Equal(HttpStatusCode.NoContent, status);
    }

    [Fact]
    public async Task Content_answers_get_head_and_ranges()
    {
        var whole = await Get(FileUrl);
        Assert.Equal(HttpStatusCode.OK, whole.Status);
        Assert.Equal(s_file, whole.Body);
        Assert.Equal("bytes", whole.Response.Headers.AcceptRanges.Single());

        var head = await Get(FileUrl, method: HttpMethod.Head);
        Assert.Equal(HttpStatusCode.OK, head.Status);
        Assert.Equal(1000, head.Response.Content.Headers.ContentLength);
        Assert.Empty(head.Body);

        var part = await Get(FileUrl, "bytes=100-199");
        Assert.Equal(HttpStatusCode.PartialContent, part.Status);
        Assert.Equal(s_file[100..200], part.Body);
        Assert.Equal(new ContentRangeHeaderValue(100, 199, 1000), part.Response.Content.Headers.ContentRange);

        var past = await Get(FileUrl, "bytes=1000-");
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, past.Status);
    }

    [Theory]
    [InlineData("/sub/missing.bin")]
    [InlineData("/../secret.txt")]
    [InlineData("/sub/..%2F..%2Fsecret.txt")]
    [InlineData("/%2Fetc%2Fpasswd")]
    public async Task Paths_outside_the_content_folder_or_missing_files_are_not_found(string path)
    {
        var (status, body, _) = await Get(_server.ContentBaseUrl + path);
        Assert.Equal(HttpStatusCode.NotFound, status);
        Assert.DoesNotContain("outside", System.Text.Encoding.UTF8.GetString(body));
    }

    // Each row: links made in the content folder (name -> target; "@" stands for the test's folder, outside the
    // content), the path asked for, and whether it is served.
    [Theory]
    [InlineData("out.txt -> ../secret.txt", "/out.txt", false)]
    [InlineData("out.txt -> @/secret.txt", "/out.txt", false)]
    [InlineData("outside -> ..", "/outside/secret.txt", false)]
    [InlineData("outside -> @", "/outside/secret.txt", false)]
    [InlineData("sub/deep -> ../..", "/sub/deep/secret.txt", false)]
    [InlineData("a.txt -> b.txt; b.txt -> ../secret.txt", "/a.txt", false)]
    [InlineData("loop1 -> loop2; loop2 -> loop1", "/loop1", false)]
    [InlineData("alias.bin -> sub/data.bin", "/alias.bin", true)]
    [InlineData("same -> sub", "/same/data.bin", true)]
    [InlineData("sub/up -> ..", "/sub/up/sub/data.bin", true)]
    public async Task A_symbolic_link_is_followed_only_while_it_stays_inside_the_content_folder(string links, string path, bool served)
    {
        var content = Path.Combine(_root, "content");
        foreach (var link in links.Split("; "))
        {
            var (name, target) = (link.Split(" -> ")[0], link.Split(" -> ")[1].Replace("@", _root, StringComparison.Ordinal));
            File.CreateSymbolicLink(Path.Combine(content, name), target);
        }

        var (status, body, _) = await Get(_server.ContentBaseUrl + path);

        Assert.Equal(served ? HttpStatusCode.OK : HttpStatusCode.NotFound, status);
        if (served)
            Assert.Equal(s_file, body);
        else
            Assert.DoesNotContain("outside", System.Text.Encoding.UTF8.GetString(body));
    }

    [Fact]
    public async Task Only_the_configured_content_path_is_served()
    {
        var (status, _, _) = await Get(_server.CdnBaseUrl + "/other/sub/data.bin");
        Assert.Equal(HttpStatusCode.NotFound, status);
    }

    public static TheoryData<Fault, string?> BodyFaults => new()
    {
        { new Fault(FaultKind.Truncate) { AtByte = 300 }, null },
        { new Fault(FaultKind.CorruptByte) { AtByte = 7 }, null },
        { new Fault(FaultKind.CorruptByte) { AtByte = 150 }, "bytes=100-199" },
    };

    [Theory]
    [MemberData(nameof(BodyFaults))]
    public async Task Body_faults_spoil_the_reply_as_named(Fault fault, string? range)
    {
        _server.Faults.Set("/cdn/", fault);
        var (status, body, _) = await Get(FileUrl, range);
        var expected = range is null ? s_file : s_file[100..200];
        if (fault.Kind == FaultKind.Truncate)
            Assert.Equal(expected[..300], body);
        else
        {
            var at = (int)fault.Offset(expected.Length);
            Assert.Equal(expected.Length, body.Length);
            Assert.Equal((byte)(expected[at] ^ 0xFF), body[at]);
            Assert.Equal(expected[..at], body[..at]);
            Assert.Equal(expected[(at + 1)..], body[(at + 1)..]);
        }
        Assert.True(status is HttpStatusCode.OK or HttpStatusCode.PartialContent);
    }

    [Fact]
    public async Task A_dropped_body_fails_the_client_read()
    {
        _server.Faults.Set("/cdn/main/sub/data.bin", new Fault(FaultKind.DropMidBody) { AtByte = 400 });
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => _http.GetByteArrayAsync(FileUrl));
    }

    [Fact]
    public async Task A_stalled_body_sends_its_first_bytes_then_nothing()
    {
        _server.Faults.Set("/cdn/", new Fault(FaultKind.Stall) { AtByte = 10 });
        using var response = await _http.GetAsync(FileUrl, HttpCompletionOption.ResponseHeadersRead);
        var stream = await response.Content.ReadAsStreamAsync();
        var first = new byte[10];
        await stream.ReadExactlyAsync(first);
        Assert.Equal(s_file[..10], first);
        var more = stream.ReadExactlyAsync(new byte[1]).AsTask();
        Assert.False(more.IsCompleted);

        await _server.DisposeAsync(); // stopping the server releases the stalled reply, cut short
        await Assert.ThrowsAnyAsync<Exception>(() => more);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(429)]
    public async Task A_status_fault_answers_that_status_for_as_many_times_as_set(int status)
    {
        _server.Faults.Set("/cdn/", Fault.Answer(status, times: 2));
        Assert.Equal((HttpStatusCode)status, (await Get(FileUrl)).Status);
        Assert.Equal((HttpStatusCode)status, (await Get(FileUrl)).Status);
        Assert.Equal(HttpStatusCode.OK, (await Get(FileUrl)).Status);
    }

    [Fact]
    public async Task Ignore_range_answers_the_whole_file_with_200()
    {
        _server.Faults.Set("/cdn/", new Fault(FaultKind.IgnoreRange));
        var (status, body, _) = await Get(FileUrl, "bytes=10-19");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(s_file, body);
    }

    [Fact]
    public async Task The_longest_fault_prefix_wins()
    {
        _server.Faults.Set("/cdn/", Fault.Answer(500));
        _server.Faults.Set("/cdn/main/sub/", Fault.Answer(404));
        Assert.Equal(HttpStatusCode.NotFound, (await Get(FileUrl)).Status);
        Assert.Equal(HttpStatusCode.InternalServerError, (await Get(_server.CdnBaseUrl + "/main/x")).Status);
    }

    [Fact]
    public async Task Address_lookups_answer_their_three_record_shapes()
    {
        using var first = JsonDocument.Parse((await Get(_server.GeoUrls[0])).Body);
        using var second = JsonDocument.Parse((await Get(_server.GeoUrls[1])).Body);
        using var third = JsonDocument.Parse((await Get(_server.GeoUrls[2])).Body);
        Assert.Equal("DE", first.RootElement.GetProperty("country_iso").GetString());
        Assert.Equal("DE", second.RootElement.GetProperty("country").GetString());
        Assert.Equal("DE", third.RootElement.GetProperty("cc").GetString());
        Assert.Equal("127.0.0.1", first.RootElement.GetProperty("ip").GetString());

        _server.GeoReplies[0] = "";
        Assert.Empty((await Get(_server.GeoUrls[0])).Body);
    }

    [Fact]
    public async Task Keys_persist_across_starts_and_the_override_names_the_public_halves()
    {
        var portal = _server.Keys.PortalPublicBase64;
        var manifest = _server.Keys.ManifestPublicBase64;
        await _server.DisposeAsync();
        _server = await DevServer.StartAsync(Options());
        Assert.Equal(portal, _server.Keys.PortalPublicBase64);
        Assert.Equal(manifest, _server.Keys.ManifestPublicBase64);

        using var settings = JsonDocument.Parse(await File.ReadAllTextAsync(_server.SettingsOverridePath));
        var root = settings.RootElement;
        Assert.Equal(portal, root.GetProperty("portalPublicKey").GetString());
        Assert.Equal(manifest, root.GetProperty("contentPublicKey").GetString());
        Assert.Equal(_server.CdnBaseUrl, root.GetProperty("cdnServer")[0].GetString());
        Assert.DoesNotContain(Convert.ToBase64String(_server.Keys.ManifestPrivate), await File.ReadAllTextAsync(_server.SettingsOverridePath));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_server.Keys.Folder, DevKeys.PortalKeyFile)));
    }

    [Fact]
    public async Task A_published_app_package_is_served_with_its_record()
    {
        var package = new byte[5000];
        Random.Shared.NextBytes(package);
        _server.PublishAppPackage("Default", package);

        using var record = JsonDocument.Parse((await Get(_server.ContentBaseUrl + "/app/Default_apk.version")).Body);
        Assert.Equal("/app/Default.apk", record.RootElement.GetProperty("ApkDownLoadUrl").GetString());
        Assert.Equal(5000, record.RootElement.GetProperty("ApkTotalBytes").GetInt64());
        Assert.Equal(package, (await Get(_server.ContentBaseUrl + "/app/Default.apk")).Body);
    }

    [Fact]
    public async Task A_portal_body_that_is_no_envelope_gets_a_plain_400()
    {
        using var response = await _http.PostAsync(_server.PortalUrl + "/v2/bootstrap/endpoint", new StringContent("{\"k\":\"x\"}"));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("\"code\":400", await response.Content.ReadAsStringAsync());
    }
}
