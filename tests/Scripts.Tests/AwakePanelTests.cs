using System.Numerics;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Rendering;

namespace Corvane.Tests;

public sealed class AwakePanelTests : IDisposable
{
    private readonly LayerHost _host = new();
    private readonly LauncherScreen.Parts _screen;
    private readonly AwakePanel _panel;

    public AwakePanelTests()
    {
        using (EngineConsole.Capture())
            _screen = LauncherScreen.Build();
        _panel = _screen.Panel;
        _host.Step(); // the panel starts
    }

    public void Dispose() => _host.Dispose();

    private void Settle() => _host.Step(15); // a 0.2 s tween takes 12 frames of 1/60 s

    private string Percent => _panel.m_percentTips!.Text;

    [Fact]
    public void A_resource_download_moves_the_bar_between_the_update_and_init_stages()
    {
        TMessenger.BroadCast(MainMessageDefine.GameInitMsg, GameLauncherStage.E_GameLauncher_UpdateRes);
        _host.Step();
        TMessenger.BroadCast(MainMessageDefine.GameResDownLoadMsg, 3, 1, 100L, 50L);
        _host.Step(5);
        Assert.InRange(_panel._SliderDownload!.Value, 0.05f, 0.59f); // still moving
        Settle();

        Assert.Equal(0.6f, _panel._SliderDownload.Value, 4);
        Assert.Equal("60.00%", Percent);
        Assert.Equal("50B/100B", _panel._TextDownloadTips!.Text);
        Assert.True(_panel._TextDownloadTips.SceneObject.ActiveSelf);
        Assert.Equal("游戏更新中,请等待", _panel._LauncherTip!.Text);
    }

    [Theory]
    [InlineData(0, "游戏准备中，请等待", 0.1f)]
    [InlineData(1, "检查更新中，不会消耗流量", 0.25f)]
    [InlineData(2, "游戏更新中,请等待", 0.4f)]
    [InlineData(3, "游戏初始化,请等待", 0.8f)]
    [InlineData(5, "", 0f)]
    [InlineData(-1, "", 0f)]
    public void Each_stage_sets_its_text_and_bar(int stage, string text, float bar)
    {
        _panel._LauncherTip!.Text = "before";
        TMessenger.BroadCast(MainMessageDefine.GameInitMsg, (GameLauncherStage)stage);
        Settle();
        Assert.Equal(text, _panel._LauncherTip.Text);
        Assert.Equal(bar, _panel._SliderDownload!.Value, 4);
        Assert.Equal((bar * 100).ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + "%", Percent);
    }

    [Theory]
    [InlineData("resource, nothing known yet", 0L, 0L, true, "40.00%")]
    [InlineData("resource, negative total", 10L, -5L, true, "40.00%")]
    [InlineData("app, nothing known yet", 5L, 0L, false, "0.00%")]
    [InlineData("app, more than announced", 200L, 100L, false, "100.00%")]
    [InlineData("app, half", 50L, 100L, false, "50.00%")]
    public void Progress_without_a_known_total_is_no_progress_and_never_leaves_zero_to_a_hundred(
        string _, long current, long total, bool resource, string expected)
    {
        if (resource)
            TMessenger.BroadCast(MainMessageDefine.GameResDownLoadMsg, 0, 0, total, current);
        else
            TMessenger.BroadCast(MainMessageDefine.GameAppUpdateLoading, current, total);
        for (var i = 0; i < 15; i++)
        {
            _host.Step();
            Assert.DoesNotContain("NaN", Percent, StringComparison.Ordinal);
            Assert.InRange(_panel._SliderDownload!.Value, 0f, 1f);
        }
        Assert.Equal(expected, Percent);
    }

    [Fact]
    public void An_app_message_of_zero_bytes_moves_the_bar_to_zero_and_leaves_the_texts()
    {
        TMessenger.BroadCast(MainMessageDefine.GameInitMsg, GameLauncherStage.E_GameLauncher_UpdateRes);
        Settle();
        TMessenger.BroadCast(MainMessageDefine.GameAppUpdateLoading, 0L, 1000L);
        Settle();
        Assert.Equal(0f, _panel._SliderDownload!.Value, 4);
        Assert.False(_panel._TextDownloadTips!.SceneObject.ActiveSelf);
        Assert.False(_panel._TextSpeedTips!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_speed_reads_its_first_text_until_a_half_second_window_closes()
    {
        TMessenger.BroadCast(MainMessageDefine.GameAppUpdateLoading, 1000L, 100_000L);
        Assert.Equal("101KB/s", _panel._TextSpeedTips!.Text);
        // Calls one frame apart: the window gathers the frames' time until it reaches 0.5 s.
        long bytes = 1000;
        for (var i = 0; i < 31; i++)
        {
            _host.Step();
            bytes += 1024;
            TMessenger.BroadCast(MainMessageDefine.GameAppUpdateLoading, bytes, 100_000L);
        }
        Assert.NotEqual("101KB/s", _panel.SpeedTips);
        Assert.EndsWith("KB/s", _panel.SpeedTips, StringComparison.Ordinal);
        Assert.Equal(_panel.SpeedTips, _panel._TextSpeedTips.Text);
        Assert.Equal(UtilsMemSize.TransBytes(bytes) + "/" + UtilsMemSize.TransBytes(100_000), _panel._TextDownloadTips!.Text);
    }

    [Fact]
    public void A_window_with_under_two_new_bytes_gives_an_empty_speed()
    {
        for (var i = 0; i < 32; i++)
        {
            TMessenger.BroadCast(MainMessageDefine.GameAppUpdateLoading, 500L, 1000L);
            _host.Step();
        }
        Assert.Equal("", _panel.SpeedTips);
    }

    [Theory]
    [InlineData(true, "sure")]
    [InlineData(true, "cancel")]
    [InlineData(false, "sure")]
    public void The_confirm_box_hides_before_its_action_runs(bool withCancel, string click)
    {
        var ran = new List<string>();
        Action confirm = () => ran.Add("confirm:" + _panel._TipBox!.SceneObject.ActiveSelf);
        Action? cancel = withCancel ? () => ran.Add("cancel:" + _panel._TipBox!.SceneObject.ActiveSelf) : null;
        TMessenger.BroadCast(MainMessageDefine.GameAppConfirmView, "title", "content", confirm, cancel);

        Assert.True(_panel._TipBox!.SceneObject.ActiveSelf);
        Assert.Equal("content", _panel._cfmContent!.Text);
        Assert.Equal(withCancel, _panel._CancelBtn!.SceneObject.ActiveSelf);
        (click == "sure" ? _panel._SureBtn! : _panel._CancelBtn).OnClick.Invoke();

        Assert.False(_panel._TipBox.SceneObject.ActiveSelf);
        Assert.Equal([click == "sure" ? "confirm:False" : "cancel:False"], ran);
    }

    [Fact]
    public void A_second_confirm_box_replaces_the_first_ones_actions()
    {
        var ran = new List<string>();
        TMessenger.BroadCast<string, string, Action, Action?>(MainMessageDefine.GameAppConfirmView, "t", "one", () => ran.Add("one"), null);
        TMessenger.BroadCast<string, string, Action, Action?>(MainMessageDefine.GameAppConfirmView, "t", "two", () => ran.Add("two"), null);
        _panel._SureBtn!.OnClick.Invoke();
        Assert.Equal(["two"], ran);
    }

    [Fact]
    public void The_last_stage_lowers_the_panel_camera_and_removes_the_panel_after_a_second_and_a_half()
    {
        TMessenger.BroadCast(MainMessageDefine.GameInitMsg, GameLauncherStage.E_GameLauncher_Login);
        Assert.Equal(-2f, _panel._awakeCamera!.Depth);
        Assert.Equal("游戏加载完成", _panel._LauncherTip!.Text);
        _host.Step(85); // 1.42 s
        Assert.True(_panel.SceneObject.IsAlive);
        Assert.Equal("100.00%", Percent);
        _host.Step(10);
        Assert.False(_panel.SceneObject.IsAlive);
        Assert.False(TMessenger.HasListener(MainMessageDefine.GameInitMsg));
    }

    [Fact]
    public void Starting_hides_the_box_and_the_download_texts_and_disabling_stops_listening()
    {
        Assert.False(_panel._TipBox!.SceneObject.ActiveSelf);
        Assert.False(_panel._TextDownloadTips!.SceneObject.ActiveSelf);
        Assert.False(_panel._TextSpeedTips!.SceneObject.ActiveSelf);
        foreach (var id in new[] { 1001, 1002, 1003, 122001, 122002 })
            Assert.Equal(1, TMessenger.ListenerCount(id));

        _panel.Enabled = false;
        foreach (var id in new[] { 1001, 1002, 1003, 122001, 122002 })
            Assert.False(TMessenger.HasListener(id));
        TMessenger.BroadCast(MainMessageDefine.GameAppUpdateTips, "ignored");
        Assert.NotEqual("ignored", _panel._LauncherTip!.Text);
        _panel.Enabled = true;
        TMessenger.BroadCast(MainMessageDefine.GameAppUpdateTips, "tip");
        Assert.Equal("tip", _panel._LauncherTip.Text);
    }

    [Fact]
    public void The_loading_template_camera_sits_under_the_main_camera_and_shows_the_default_layer()
    {
        var loading = _panel._LoadingTemplate!;
        Assert.True(loading.ActiveSelf);
        Assert.Equal(new Vector3(600), loading.Transform.LocalScale);
        var camera = loading.FindChild("MainCamera")!.GetComponent<Camera>()!;
        Assert.True(camera.Orthographic);
        Assert.Equal(5f, camera.OrthographicSize);
        Assert.Equal(_screen.MainCamera.Depth - 1, camera.Depth);
        Assert.Equal(AwakeHepler.k_DefaultLayerMask, camera.CullingMask);
    }

    [Fact]
    public void A_missing_loading_template_or_camera_is_reported_and_the_rest_goes_on()
    {
        using var console = EngineConsole.Capture();
        AwakeHepler.ConfigureLoadingTemplate(null);
        var bare = new Novaro.Engine.Scene.SceneObject("Bare");
        bare.SetActive(false);
        AwakeHepler.ConfigureLoadingTemplate(bare, 2);
        Assert.Single(console.OfKind(ConsoleEntryKind.Error));
        Assert.Single(console.OfKind(ConsoleEntryKind.Warning));
        Assert.True(bare.ActiveSelf);
        Assert.Equal(new Vector3(2), bare.Transform.LocalScale);
    }
}
