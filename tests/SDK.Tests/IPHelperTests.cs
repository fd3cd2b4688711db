using Novaro.DevServer;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Plugins.Novaro.SDK.Runtime;

namespace Novaro.SDK.Tests;

public sealed class IPHelperTests : IDisposable
{
    private readonly DevServer.DevServer _server;
    private readonly HeadlessHost _host;
    private readonly ConsoleCapture _console;
    private readonly string _keys = Path.Combine(Path.GetTempPath(), "novaro-sdk-" + Guid.NewGuid().ToString("N"));
    private readonly List<IPInfo> _answers = [];

    public IPHelperTests()
    {
        _server = Task.Run(() => DevServer.DevServer.StartAsync(new DevServerOptions { KeysFolder = _keys })).WaitAsync(TimeSpan.FromMinutes(1)).GetAwaiter().GetResult();
        _host = new HeadlessHost();
        _console = EngineConsole.Capture();
        IPHelper.ServiceUrls = [.. _server.GeoUrls];
    }

    public void Dispose()
    {
        IPHelper.ServiceUrls = ["", "", ""];
        _console.Dispose();
        _host.Dispose();
        _server.Dispose();
        Directory.Delete(_keys, recursive: true);
    }

    private async Task Lookup()
    {
        var lookup = IPHelper.GetIPInfo(_answers.Add);
        await _host.RunUntil(() =>
        {
            if (lookup.IsCompleted)
                return true;
            _host.Context.WebRequests.WaitForActivity(TimeSpan.FromMilliseconds(5));
            return false;
        }, 5000);
        await lookup;
    }

    private string[] Asked => _server.Requests.Select(r => r.PathAndQuery).ToArray();

    [Fact]
    public async Task A_first_service_with_all_three_members_ends_the_lookup()
    {
        await Lookup();

        var info = Assert.Single(_answers);
        Assert.Equal(("127.0.0.1", "Germany", "DE"), (info.ip, info.country, info.country_iso));
        Assert.Equal(["/geo/1"], Asked);
        Assert.Matches(@"^first url:http://127\.0\.0\.1:\d+/geo/1, ip:\{.*\}, time:[0-9.]+$", _console.Entries[0].Message);
        Assert.Equal("ip:127.0.0.1, country:Germany,  country_ios:DE", _console.Entries[1].Message);
    }

    [Fact]
    public async Task An_empty_first_answer_falls_to_the_second_whose_code_names_the_country()
    {
        _server.GeoReplies[0] = "";
        _server.GeoReplies[1] = "{\"IP\":\"203.0.113.9\",\"Country\":\"JP\"}";

        await Lookup();

        var info = Assert.Single(_answers);
        Assert.Equal(("203.0.113.9", "Japan", "JP"), (info.ip, info.country, info.country_iso));
        Assert.Equal(["/geo/1", "/geo/2"], Asked);
    }

    [Fact]
    public async Task The_third_service_gives_its_cc_as_the_code()
    {
        _server.GeoReplies[0] = "";
        _server.GeoReplies[1] = "";
        _server.GeoReplies[2] = "{\"ip\":\"198.51.100.1\",\"country\":\"France\",\"cc\":\"FR\"}";

        await Lookup();

        Assert.Equal(("198.51.100.1", "France", "FR"), (_answers[0].ip, _answers[0].country, _answers[0].country_iso));
    }

    [Fact]
    public async Task Three_empty_answers_call_the_action_once_with_no_address()
    {
        _server.GeoReplies[0] = _server.GeoReplies[1] = _server.GeoReplies[2] = "";
        await Lookup();
        Assert.Equal("", Assert.Single(_answers).ip);
        Assert.Equal(3, Asked.Length);
    }

    [Theory]
    [InlineData(0, "stall")]
    [InlineData(0, "500")]
    [InlineData(0, "not json")]
    [InlineData(1, "{\"ip\":\"1.2.3.4\",\"country\":\"QQ\"}")]
    [InlineData(1, "{\"ip\":\"1.2.3.4\"}")]
    public async Task A_failing_service_ends_the_lookup_without_calling_the_action(int service, string how)
    {
        if (service == 1)
            _server.GeoReplies[0] = "";
        var path = "/geo/" + (service + 1);
        switch (how)
        {
            case "stall": _server.Faults.Set(path, new Fault(FaultKind.Stall) { AtByte = 0 }); break;
            case "500": _server.Faults.Set(path, Fault.Answer(500)); break;
            default: _server.GeoReplies[service] = how; break;
        }

        await Assert.ThrowsAnyAsync<Exception>(Lookup);

        Assert.Empty(_answers);
        Assert.Equal(service + 1, Asked.Length);
    }

    [Fact]
    public async Task An_unset_service_is_skipped()
    {
        IPHelper.ServiceUrls = ["", _server.GeoUrls[1], _server.GeoUrls[2]];
        await Lookup();
        Assert.Equal(["/geo/2"], Asked);
        Assert.Equal("Germany", _answers[0].country);
    }
}
