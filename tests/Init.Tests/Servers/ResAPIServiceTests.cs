using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Novaro.DevServer;

namespace Novaro.Init.Tests.Servers;

public sealed class ResAPIServiceTests : IDisposable
{
    private readonly LoopbackRig _rig = new(server: o => o.Routes = routes =>
    {
        routes.MapPost("/plain/echo", async (HttpContext c) =>
        {
            c.Response.ContentType = c.Request.ContentType;
            await c.Response.WriteAsync(await new StreamReader(c.Request.Body).ReadToEndAsync());
        });
        routes.MapPost("/plain/fail", () => Results.StatusCode(404));
    });

    public ResAPIServiceTests() => ResAPIService.ServerListUrl = "";

    public void Dispose()
    {
        ResAPIService.ServerListUrl = "";
        DeviceInfoHelper.SystemDeviceId = static () => Engine.Hosting.EngineContext.Current.SystemInfo.DeviceUniqueIdentifier;
        _rig.Dispose();
    }

    private DevServer.DevServer Server => _rig.Server;

    [Fact]
    public async Task Discovery_answers_the_first_portal_that_answers_after_trying_the_dead_ones_in_order()
    {
        var closed = LoopbackRig.ClosedAddress();
        _rig.Config.serverListHttp = [closed, Server.BaseUrl + "/nowhere", Server.PortalUrl, "http://127.0.0.1:1"];

        Assert.Equal(Server.PortalUrl, await _rig.Run(ResAPIService.GetValidCdnUrlAsync()));

        Assert.Equal(["/nowhere/v2/bootstrap/endpoint", "/v2/bootstrap/endpoint"], Server.Requests.Select(r => r.PathAndQuery));
        Assert.Equal(2, _rig.Errors.Count); // one report per dead portal, none for the live one
    }

    [Fact]
    public async Task A_portal_whose_reply_opens_to_an_empty_text_is_live()
    {
        Server.PortalHandlers[PortalClient.EndpointPath] = _ => new PortalAnswer("");
        Assert.Equal(Server.PortalUrl, await _rig.Run(ResAPIService.GetValidCdnUrlAsync()));
    }

    [Fact]
    public async Task A_portal_whose_reply_does_not_open_is_dead()
    {
        Server.PortalHandlers[PortalClient.EndpointPath] = _ => new PortalAnswer("{\"code\":0}", Sealed: false);
        Assert.Null(await _rig.Run(ResAPIService.GetValidCdnUrlAsync()));
        Assert.Equal("[PATH] 所有 PATH 地址均不可用", _rig.Console.Entries.Last().Message);
    }

    [Fact]
    public async Task An_empty_portal_list_answers_none_at_once()
    {
        _rig.Config.serverListHttp = [];
        var found = ResAPIService.GetValidCdnUrlAsync();
        Assert.True(found.IsCompleted);
        Assert.Null(await found);
        Assert.Equal("[PATH] 所有 PATH 地址均不可用", Assert.Single(_rig.Errors));
    }

    [Fact]
    public async Task A_portal_address_that_is_not_http_fails_the_discovery()
    {
        _rig.Config.serverListHttp = ["file:///etc/passwd", Server.PortalUrl];
        await Assert.ThrowsAsync<ArgumentException>(() => _rig.Run(ResAPIService.GetValidCdnUrlAsync()));
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public async Task Content_discovery_probes_base_plus_path_plus_the_version_file_and_answers_the_base()
    {
        Server.PublishFile("PackageManifest_DefaultPackage.version", "1.0.0"u8.ToArray());
        _rig.Config.cdnServer = [Server.CdnBaseUrl + "/elsewhere", Server.CdnBaseUrl];

        Assert.Equal(Server.CdnBaseUrl, await _rig.Run(ResAPIService.GetResCdnUrlAsync(Server.ContentPath)));

        Assert.Equal(
            [("HEAD", "/cdn/elsewhere/main/PackageManifest_DefaultPackage.version"), ("HEAD", "/cdn/main/PackageManifest_DefaultPackage.version")],
            Server.Requests.Select(r => (r.Method, r.PathAndQuery)));
    }

    [Fact]
    public async Task No_content_server_holding_the_path_answers_none()
    {
        Assert.Null(await _rig.Run(ResAPIService.GetResCdnUrlAsync(Server.ContentPath))); // the version file was never published
        Assert.Equal("[PATH] CDN所有 PATH 地址均不可用", Assert.Single(_rig.Errors));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("main")]
    [InlineData("@evil.example/main")]
    [InlineData("//evil.example/main")]
    [InlineData("/main/../../admin")]
    [InlineData("/main?x=1")]
    [InlineData("/main#x")]
    [InlineData("/ma in")]
    [InlineData("/main\\x")]
    [InlineData("/%2e%2e/x")]
    [InlineData("/main/%2E%2E/%2e%2e/admin")]
    [InlineData("/main/.%2e/x")]
    [InlineData("/main/%2e")]
    [InlineData("/main%2f..%2fadmin")]
    [InlineData("/main%2F%2Fevil.example")]
    [InlineData("/main%5c..%5cadmin")]
    [InlineData("/main%40evil.example")]
    [InlineData("/main%3fx=1")]
    [InlineData("/main%00")]
    public async Task A_content_path_that_could_move_the_probe_is_refused(string? path)
    {
        _rig.Config.cdnServer = ["http://127.0.0.1:1"];
        await Assert.ThrowsAsync<ArgumentException>(() => _rig.Run(ResAPIService.GetResCdnUrlAsync(path)));
        Assert.Empty(Server.Requests);
    }

    [Theory]
    [InlineData("/main")]
    [InlineData("/res/windows_all/1.0.0")]
    [InlineData("/a.b/c-d_e")]
    [InlineData("/res/%e4%b8%ad")]
    [InlineData("/main/..x")]
    public void Plain_paths_pass(string path) => Assert.True(ResAPIService.IsPlainPath(path));

    [Fact]
    public async Task The_resource_request_carries_the_device_and_version_and_the_reply_reads_as_the_content_path()
    {
        ResAPIService.ServerListUrl = Server.PortalUrl;

        var reply = await _rig.Run(ResAPIService.SendHotfixAsync("windows", "1.2.3"));

        var parsed = JsonSerializer.Deserialize<ResPathResp>(reply!)!;
        Assert.Equal((0, "/main", "windows_all"), (parsed.code, parsed.data!.url, parsed.data.resource_type));
        using var sent = JsonDocument.Parse(Assert.Single(Server.PortalExchanges).BusinessJson);
        Assert.Equal(
            ["platform", "device_id", "device_name", "device_model", "device_type", "operating_system", "os_family", "version", "resource_type"],
            sent.RootElement.EnumerateObject().Select(p => p.Name));
        var info = DeviceInfoHelper.GetDeviceInfo();
        Assert.Equal(("windows", "1.2.3", "windows_all", info.DeviceId, "Desktop"), (
            sent.RootElement.GetProperty("platform").GetString(), sent.RootElement.GetProperty("version").GetString(),
            sent.RootElement.GetProperty("resource_type").GetString(), sent.RootElement.GetProperty("device_id").GetString(),
            sent.RootElement.GetProperty("device_type").GetString()));
        Assert.Equal("/v2/bootstrap/content", Server.PortalExchanges.Single().Path);
    }

    [Fact]
    public async Task An_unset_resource_type_is_sent_as_an_empty_text()
    {
        ResAPIService.ServerListUrl = Server.PortalUrl;
        _rig.Config.resource_type = null!;
        await _rig.Run(ResAPIService.SendHotfixAsync(null, null));
        using var sent = JsonDocument.Parse(Server.PortalExchanges.Single().BusinessJson);
        Assert.Equal("", sent.RootElement.GetProperty("resource_type").GetString());
        Assert.Equal("", sent.RootElement.GetProperty("platform").GetString());
    }

    [Fact]
    public async Task Before_the_portal_is_known_the_sealed_post_fails_with_the_missing_address_report()
    {
        Assert.Null(await _rig.Run(ResAPIService.SendHotfixAsync("windows", "1.0.0")));
        Assert.StartsWith("[Portal] /v2/bootstrap/content 未指定 Portal 地址", Assert.Single(_rig.Errors));
    }

    [Fact]
    public async Task A_mapped_path_goes_sealed_to_the_portal_even_without_the_flag()
    {
        ResAPIService.ServerListUrl = Server.PortalUrl;
        _rig.Config.loginhttpServer = "http://127.0.0.1:1";
        Assert.StartsWith("{\"code\":0", await _rig.Run(ResAPIService.PostForTest("/api/domain", "{}", useServerListUrl: false)));
        Assert.Equal(PortalClient.EndpointPath, Server.PortalExchanges.Single().Path);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_plain_post_goes_to_the_chosen_server_as_json(bool useServerListUrl)
    {
        ResAPIService.ServerListUrl = useServerListUrl ? Server.BaseUrl : "http://127.0.0.1:1";
        _rig.Config.loginhttpServer = useServerListUrl ? "http://127.0.0.1:1" : Server.BaseUrl;
        Assert.Equal("{\"a\":1}", await _rig.Run(ResAPIService.PostForTest("/plain/echo", "{\"a\":1}", useServerListUrl)));
    }

    [Fact]
    public async Task A_failed_plain_post_reports_the_error_and_answers_none()
    {
        ResAPIService.ServerListUrl = Server.BaseUrl;
        Assert.Null(await _rig.Run(ResAPIService.PostForTest("/plain/fail", "{}", true)));
        Assert.Equal("HTTP ERROR HTTP/1.1 404 Not Found", Assert.Single(_rig.Errors));
    }

    [Theory]
    [InlineData("")]
    [InlineData("n/a")]
    [InlineData(null)]
    public void Without_a_system_id_a_generated_id_is_kept_in_the_preferences(string? systemId)
    {
        DeviceInfoHelper.SystemDeviceId = () => systemId;

        var first = DeviceInfoHelper.GetDeviceId();
        var second = DeviceInfoHelper.GetDeviceId();

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, second);
        Assert.Equal(first, _rig.Host.Context.Preferences.GetString(DeviceInfoHelper.FALLBACK_KEY));
        Assert.False(_rig.Host.Context.Preferences.HasUnsavedChanges);
        Assert.Equal("[DeviceInfo] 系统 DeviceId 不可用，已生成备用 ID: " + first, Assert.Single(_rig.Logs));
    }

    [Fact]
    public void A_system_id_is_used_as_it_is()
    {
        DeviceInfoHelper.SystemDeviceId = () => "abc-123";
        Assert.Equal("abc-123", DeviceInfoHelper.GetDeviceId());
        Assert.False(_rig.Host.Context.Preferences.HasKey(DeviceInfoHelper.FALLBACK_KEY));
    }

    [Fact]
    public void The_device_record_writes_its_members_as_named()
    {
        var json = new DeviceInfo { DeviceId = "i", DeviceName = "名字", DeviceModel = "m", DeviceType = "Desktop", OperatingSystem = "o", OSFamily = "Linux" }.ToJson();
        Assert.Equal("{\"DeviceId\":\"i\",\"DeviceName\":\"名字\",\"DeviceModel\":\"m\",\"DeviceType\":\"Desktop\",\"OperatingSystem\":\"o\",\"OSFamily\":\"Linux\"}", json);
    }
}
