using Corvane;
using Novaro.Engine.Analytics;
using Novaro.Engine.Android;
using Novaro.Engine.Platform;
using Plugins.Novaro.SDK.Runtime;

namespace Novaro.Init.Tests;

public sealed class SdkUtilsTests : IDisposable
{
    private readonly LoopbackRig _rig = new();

    public SdkUtilsTests()
    {
        AnalyticsSdk.ResetAll();
        JavaBridge.Reset();
        SDKUtils.ipInfo = null;
        IPHelper.ServiceUrls = [.. _rig.Server.GeoUrls];
    }

    public void Dispose()
    {
        IPHelper.ServiceUrls = ["", "", ""];
        SDKUtils.ipInfo = null;
        JavaBridge.Reset();
        _rig.Dispose();
    }

    [Fact]
    public void A_step_is_tracked_as_click_data_with_an_integer_type()
    {
        SDKUtils.TrackEvent(100001);

        var tracked = Assert.Single(AnalyticsSdk.Default.Events);
        Assert.Equal(("", "click_data"), (tracked.AppId, tracked.Name));
        Assert.Equal(100001, Assert.IsType<int>(Assert.Single(tracked.Properties).Value));
        Assert.Equal("type", tracked.Properties.Keys.Single());
        Assert.Equal("##TrackEvent: 100001", Assert.Single(_rig.Logs));
    }

    [Theory]
    [InlineData(Language.Chinese, "zh")]
    [InlineData(Language.ChineseSimplified, "zh")]
    [InlineData(Language.ChineseTraditional, "zh")]
    [InlineData(Language.English, "en")]
    [InlineData(Language.Japanese, "jp")]
    [InlineData(Language.Unknown, "default")]
    public void Languages_map_to_short_codes(Language language, string code) => Assert.Equal(code, SDKUtils.LanguageCode(language));

    [Fact]
    public void The_carrier_name_comes_from_java_and_a_failure_gives_the_empty_text()
    {
        JavaBridge.Answer("com.ridorar.sdkbase.comm.StaticUtils", "GetCarrierName", _ => "Carrier X");
        Assert.Equal("Carrier X", SDKUtils.GetCarrierName());
        Assert.Same(JavaBridge.CurrentActivity, JavaBridge.Calls[0].Args[0]);

        JavaBridge.Answer("com.ridorar.sdkbase.comm.StaticUtils", "GetCarrierName", _ => throw new InvalidOperationException("no telephony"));
        Assert.Equal("", SDKUtils.GetCarrierName());
    }

    [Fact]
    public void Common_event_properties_are_a_new_empty_dictionary() =>
        Assert.Empty(SDKUtils.SetCommonEventProperties(new() { ["a"] = 1 }, true));

    [Fact]
    public async Task The_geo_start_waits_half_a_second_and_the_result_comes_when_the_lookup_ends()
    {
        _rig.Server.Faults.Set("/geo/1", new DevServer.Fault(DevServer.FaultKind.Stall) { AtByte = 0, Times = 1 });
        _rig.Server.GeoReplies[0] = "";
        var start = SDKUtils.InitializePublicGeoAsync();

        var frames = await _rig.Host.RunUntil(() => start.IsCompleted, 100);

        Assert.InRange(frames, 30, 32); // 500 ms of 1/60 s frames
        Assert.Null(SDKUtils.ipInfo); // the first service still hangs
    }

    [Fact]
    public async Task The_geo_result_is_kept_once_the_lookup_ends()
    {
        await _rig.Run(SDKUtils.InitializePublicGeoAsync());
        await _rig.Pump(() => SDKUtils.ipInfo is not null);
        Assert.Equal("DE", SDKUtils.ipInfo!.country_iso);
    }
}
