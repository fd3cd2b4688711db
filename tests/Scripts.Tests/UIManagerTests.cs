using System.Numerics;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;
using Novaro.Engine.UI;

namespace Corvane.Tests;

public static class UiLog
{
    public static readonly List<string> Calls = [];
}

public abstract class TracedPanel : UIPanelBase
{
    public object? Given => CustomData;

    public void SetAutoHide(bool value) => m_bAutoHide = value;

    protected override void OnEnable() => UiLog.Calls.Add(GetType().Name + ".enable");

    protected override void OnDisable() => UiLog.Calls.Add(GetType().Name + ".disable");

    protected override void OnDestroy() => UiLog.Calls.Add(GetType().Name + ".destroy");

    protected override void OnUpdate(float dt) => UiLog.Calls.Add(GetType().Name + ".update");
}

[PanelLayer, UIPath("Test")] public sealed class PanelA : TracedPanel;
[PanelLayer, UIPath("Test")] public sealed class PanelB : TracedPanel;
[PanelLayer, UIPath("Test")] public sealed class PanelC : TracedPanel;
[PanelLayer, UIPath("Test")] public sealed class Layered : TracedPanel;
[PanelLayer, UIPath("Test")] public sealed class NoCanvas : TracedPanel;
[PanelLayer] public sealed class NoPath : TracedPanel;
[UIPath("Test")] public sealed class NoLayer : TracedPanel;
[PanelLayer, UIPath("Test")] public sealed class Loading : UILoadingPanel;
[WindowLayer, UIPath("Test")] public sealed class Popup : UIWindowBase
{
    protected override void OnDestroy() => UiLog.Calls.Add("Popup.destroy");
}

public sealed class UIManagerTests : IDisposable
{
    private const string Folder = "Assets/Res/Arts/Global/UI/Test/";
    private const string CanvasComponents = """[ { "Type": "Novaro.Engine.UI.RectTransform" }, { "Type": "Novaro.Engine.UI.Canvas" } ]""";
    private static readonly string s_ChildCanvases =
        """[ { "Id": 2, "Name": "Inner", "Components": [ { "Type": "Novaro.Engine.UI.RectTransform" }, { "Type": "Novaro.Engine.UI.Canvas" } ] },""" +
        """ { "Id": 3, "Name": "Hidden", "Active": false, "Components": [ { "Type": "Novaro.Engine.UI.RectTransform" }, { "Type": "Novaro.Engine.UI.Canvas" } ] } ]""";

    private readonly LayerHost _host = new();
    private readonly ContentPackage _content;
    private readonly UIManager _ui;

    public UIManagerTests()
    {
        UiLog.Calls.Clear();
        var files = new Dictionary<string, byte[]>();
        foreach (var name in new[] { "PanelA", "PanelB", "PanelC", "NoLayer", "Loading", "Popup" })
            files[Folder + name + ".prefab.json"] = ContentPackage.Template(name, CanvasComponents);
        files[Folder + "Layered.prefab.json"] = ContentPackage.Template("Layered", CanvasComponents, s_ChildCanvases);
        files[Folder + "NoCanvas.prefab.json"] = ContentPackage.Template("NoCanvas", """[ { "Type": "Novaro.Engine.UI.RectTransform" } ]""");
        _content = new ContentPackage(files);
        using (EngineConsole.Capture())
            _content.Initialise(_host);
        BuildRoot();
        using (EngineConsole.Capture())
            _ui = UIManager.Inst!;
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    private static void BuildRoot()
    {
        var root = new SceneObject(UIManager.UIRootName);
        new SceneObject("Camera", root).AddComponent<Camera>();
        var canvas = RectTransform.Create("Canvas", root.Transform);
        canvas.SceneObject.AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<CanvasScaler>();
        var layers = RectTransform.Create(UIManager.UILayerRootName, canvas);
        RectTransform.Create("Background", layers); // sibling 0 stays the template's own
    }

    private T? Show<T>(object? data = null) where T : UIBase
    {
        var task = _ui.Show<T>(data);
        _host.Pump(() => task.IsCompleted);
        return (T?)task.GetAwaiter().GetResult();
    }

    private void Hide<T>(bool force = false) where T : UIBase
    {
        var task = _ui.Hide<T>(force);
        _host.Pump(() => task.IsCompleted);
        task.GetAwaiter().GetResult();
    }

    [Fact]
    public void The_root_set_up_finds_the_scene_root_and_prepares_camera_canvas_and_layer_root()
    {
        Assert.NotNull(_ui.UIRoot);
        Assert.True(_ui.UIRoot.KeepAcrossSceneLoads);
        Assert.Equal(new Vector3(1000, 1000, 0), _ui.UIRoot.Transform.Position);
        Assert.NotNull(_ui.UICamera);
        Assert.True(_ui.UICamera.Orthographic);
        Assert.False(_ui.UICamera.ClearColor);
        Assert.Equal(-1000, _ui.UICamera.Transform.LocalPosition.Z);
        Assert.Equal(CanvasRenderMode.ScreenSpaceCamera, _ui.UICanvas!.RenderMode);
        var scaler = _ui.UICanvasRoot!.GetComponent<CanvasScaler>()!;
        Assert.Equal(new Vector2(1080, 1920), scaler.ReferenceResolution);
        Assert.Equal((Vector2.Zero, Vector2.One), (_ui.UILayerRoot!.AnchorMin, _ui.UILayerRoot.AnchorMax));
    }

    [Fact]
    public void Showing_over_two_auto_hiding_panels_hides_both_keeps_them_stacked_and_hiding_brings_back_the_one_below()
    {
        var a = Show<PanelA>()!;
        var b = Show<PanelB>()!;
        UiLog.Calls.Clear();
        var layered = Show<Layered>()!;

        // PanelA was hidden already by PanelB; only the panel still showing gets its disable.
        Assert.Equal(["PanelB.disable", "Layered.enable"], UiLog.Calls.Where(c => !c.EndsWith(".update", StringComparison.Ordinal)));
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        Assert.Equal([typeof(PanelA), typeof(PanelB), typeof(Layered)], _ui.PanelStack);
        Assert.Equal((100, 200, 300), (a.Depth, b.Depth, layered.Depth));
        // The child canvases sit 5 apart above the panel's own, inactive ones included.
        Assert.Equal([300, 305, 310], layered.ChildCanvases.Select(c => c.SortingOrder));

        UiLog.Calls.Clear();
        Hide<Layered>();
        Assert.True(b.ActiveSelf);
        Assert.False(a.ActiveSelf);
        Assert.Equal(["Layered.disable", "PanelB.enable"], UiLog.Calls.Where(c => !c.EndsWith(".update", StringComparison.Ordinal)));
        Assert.Same(b, _ui.CurrentUIBase);
        Assert.True(_ui.HasUI<Layered>()); // a panel is only deactivated
    }

    [Fact]
    public void A_panel_shown_over_a_panel_with_child_canvases_sits_100_above_its_last_child_canvas()
    {
        var layered = Show<Layered>()!;
        Assert.Equal([100, 105, 110], layered.ChildCanvases.Select(c => c.SortingOrder));

        var a = Show<PanelA>()!;

        Assert.Equal(210, a.Depth);
    }

    [Fact]
    public async Task Showing_the_panel_on_top_answers_it_at_once_and_no_stuck_event_follows()
    {
        var a = Show<PanelA>("first")!;
        var stuck = 0;
        _ui.OnStuckStart += () => stuck++;
        UiLog.Calls.Clear();
        var again = _ui.Show<PanelA>("second");
        Assert.True(again.IsCompleted);
        Assert.Same(a, await again);
        Assert.Equal("first", a.Given);
        _host.Step(90);
        Assert.Equal(0, stuck);
        Assert.DoesNotContain("PanelA.enable", UiLog.Calls);
    }

    [Fact]
    public void The_depth_rule_passes_over_the_loading_panel_which_stays_at_3000()
    {
        using var console = EngineConsole.Capture();
        var a = Show<PanelA>()!;
        var loading = Show<Loading>()!;
        var b = Show<PanelB>()!;
        Assert.Equal(3000, loading.Depth);
        Assert.Equal(a.Depth + 100, b.Depth);
        Assert.True(a.ActiveSelf is false);
        Assert.True(loading.ActiveSelf); // never auto-hidden
        Assert.Same(loading, _ui.GetLoading());
        Assert.Contains(console.Entries, e => e.Message.StartsWith("UILoadingPanel.SetDepth", StringComparison.Ordinal) && e.Message.EndsWith(" 3000", StringComparison.Ordinal));

        _ui.HideLoading();
        _host.Step();
        Assert.False(_ui.HasUI<Loading>());
    }

    [Fact]
    public void A_window_is_released_on_every_hide_and_a_panel_only_when_forced()
    {
        Show<PanelA>();
        var popup = Show<Popup>()!;
        Assert.Equal(popup.OwnerSceneObject!.Parent!.ChildCount - 1, popup.OwnerSceneObject.SiblingIndex);
        Hide<Popup>();
        Assert.False(_ui.HasUI<Popup>());
        Assert.Contains("Popup.destroy", UiLog.Calls);

        Hide<PanelA>();
        Assert.True(_ui.HasUI<PanelA>());
        Show<PanelA>();
        Hide<PanelA>(force: true);
        Assert.False(_ui.HasUI<PanelA>());
        Assert.Contains("PanelA.destroy", UiLog.Calls);
    }

    [Fact]
    public void Reshowing_a_hidden_panel_reuses_its_object_with_the_new_data_and_reports_the_push()
    {
        var a = Show<PanelA>("one")!;
        Hide<PanelA>();
        using var console = EngineConsole.Capture();
        var again = Show<PanelA>("two")!;
        Assert.Same(a, again);
        Assert.Equal("two", again.Given);
        Assert.True(again.ActiveSelf);
        Assert.Equal([$"UIManager.Push Window:{typeof(PanelA)} Already Exist"], console.OfKind(ConsoleEntryKind.Error).Select(e => e.Message));
    }

    public static TheoryData<string, Func<UIManagerTests, object?>, string?> Refusals => new()
    {
        { "no layer", t => t.Show<NoLayer>(), null },
        { "no path", t => t.Show<NoPath>(), "<color=red> UIManager.RequestInstance 无法打开 这是一个空名称 </color>" },
        { "no canvas", t => t.Show<NoCanvas>(), "Not found Canvas in panel NoCanvas" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_show_answers_null_and_leaves_stack_table_and_panels_as_they_were(string _, Func<UIManagerTests, object?> show, string? message)
    {
        var a = Show<PanelA>()!;
        using var console = EngineConsole.Capture();
        Assert.Null(show(this));
        Assert.Equal([typeof(PanelA)], _ui.PanelStack);
        Assert.Single(_ui.GetAll());
        Assert.True(a.ActiveSelf);
        if (message is not null)
            Assert.Contains(console.Entries, e => e.Message.Contains(message, StringComparison.Ordinal));
        _host.Step(); // a refused template instance is destroyed at the end of the frame
        Assert.DoesNotContain(_ui.UILayerRoot!.SceneObject.Children.SelectMany(l => l.Children), c => c.Name == "NoCanvas" && c.IsAlive);
    }

    [Fact]
    public void Release_destroys_inactive_objects_only_and_the_stale_top_then_warns()
    {
        var a = Show<PanelA>()!;
        Show<PanelB>();
        Assert.False(a.ActiveSelf);
        UiLog.Calls.Clear();
        _ui.Hide<PanelB>(); // PanelB off the stack and inactive; PanelA shown again
        Show<PanelC>(); // PanelA hidden under it
        _ui.Release();
        Assert.Contains("PanelA.destroy", UiLog.Calls);
        Assert.Contains("PanelB.destroy", UiLog.Calls);
        Assert.True(_ui.HasUI<PanelC>());
        Assert.Equal([typeof(PanelA), typeof(PanelC)], _ui.PanelStack);

        Hide<PanelC>(force: true);
        using var console = EngineConsole.Capture();
        Assert.Null(_ui.CurrentUIBase);
        Assert.Equal("UIManager.CurrentPanel Stack And Instance Not Match", Assert.Single(console.OfKind(ConsoleEntryKind.Warning)).Message);
    }

    [Fact]
    public void The_panel_layer_root_comes_before_the_window_layer_root_whichever_is_made_first()
    {
        Show<Popup>();
        Show<PanelA>();
        var names = _ui.UILayerRoot!.SceneObject.Children.Select(c => c.Name).ToList();
        Assert.True(names.IndexOf("PanelLayer") < names.IndexOf("WindowLayer"));
        Assert.Equal(1, _ui.GetLayerTransform(typeof(PanelA))!.SceneObject.SiblingIndex);
        Assert.Equal(2, _ui.GetLayerTransform(typeof(Popup))!.SceneObject.SiblingIndex);
    }

    [Fact]
    public void Only_active_stacked_panels_are_updated()
    {
        Show<PanelA>();
        Show<PanelB>();
        UiLog.Calls.Clear();
        _host.Step();
        Assert.Equal(["PanelB.update"], UiLog.Calls);
    }

    [Fact]
    public void Hiding_a_panel_that_has_no_object_is_refused()
    {
        using var console = EngineConsole.Capture();
        Hide<PanelC>();
        Assert.Equal([$"UIManager.Hide {typeof(PanelC)} Is't In PanelStack"], console.OfKind(ConsoleEntryKind.Error).Select(e => e.Message));
    }

    [Fact]
    public async Task Each_of_two_interleaved_shows_hides_what_was_below_it_when_it_started()
    {
        var a = Show<PanelA>()!;
        var c = Show<PanelC>()!;
        Hide<PanelC>(); // PanelC kept, inactive; PanelA on top again
        // PanelB's template still has to load: its show waits while PanelC's show (object already made) runs through.
        var first = _ui.Show<PanelB>();
        ((TracedPanel)a).SetAutoHide(false); // from now on PanelA stays up under other panels
        var second = _ui.Show<PanelC>();
        Assert.True(second.IsCompleted);
        Assert.True(a.ActiveSelf); // the second show did not hide it
        _host.Pump(() => first.IsCompleted);
        // The first show started while PanelA was an auto-hiding panel under it, so it hides PanelA.
        Assert.False(a.ActiveSelf);
        Assert.True((await first)!.ActiveSelf);
        Assert.True(c.ActiveSelf);
    }

    [Fact]
    public async Task A_show_that_takes_longer_than_the_stuck_time_raises_start_and_end()
    {
        var events = new List<string>();
        _ui.OnStuckStart += () => events.Add("start");
        _ui.OnStuckEnd += () => events.Add("end");
        _ui.StuckTime = 0;
        var show = _ui.Show<PanelA>();
        _host.Pump(() => show.IsCompleted);
        Assert.NotNull(await show);
        Assert.Equal(["start", "end"], events); // the template load takes frames; the zero delay ends at the first update
    }
}

public sealed class UIRootTemplateTests : IDisposable
{
    private readonly LayerHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Without_a_scene_root_or_a_template_the_set_up_reports_and_stops()
    {
        var content = new ContentPackage(new Dictionary<string, byte[]> { ["Assets/Res/Other.txt"] = [1] });
        try
        {
            using var console = EngineConsole.Capture();
            content.Initialise(_host);
            var ui = UIManager.Inst!;
            _host.Step();
            Assert.Null(ui.UIRoot);
            Assert.Contains(console.Entries, e => e.Message == "UIManager.OnInitSingleton UIRoot Not Exist");
        }
        finally
        {
            content.Dispose();
        }
    }

    [Fact]
    public void A_root_made_from_its_template_waits_for_the_sound_manager_and_its_audio()
    {
        const string children = """
            [ { "Id": 2, "Name": "Camera", "Components": [ { "Type": "Novaro.Engine.Rendering.Camera" } ] },
              { "Id": 3, "Name": "Canvas", "Components": [ { "Type": "Novaro.Engine.UI.RectTransform" }, { "Type": "Novaro.Engine.UI.Canvas" }, { "Type": "Novaro.Engine.UI.CanvasScaler" } ],
                "Children": [ { "Id": 4, "Name": "UILayerRoot", "Components": [ { "Type": "Novaro.Engine.UI.RectTransform" } ] } ] } ]
            """;
        var content = new ContentPackage(new Dictionary<string, byte[]>
        {
            [UIManager.UIRootTemplate + ".json"] = ContentPackage.Template("UIRoot(Clone)", "[]", children),
            [AllSoundManager.k_AudioFolder + "audio_all_01_uiclick.wav"] = ContentPackage.Wave(),
        });
        try
        {
            using var console = EngineConsole.Capture();
            content.Initialise(_host);
            var ui = UIManager.Inst!;
            _host.Step(5);
            Assert.NotNull(ui.UIRoot);
            Assert.Null(ui.UICamera); // still waiting for the sound manager
            var sound = new SceneObject("Sound").AddComponent<AllSoundManager>();
            _host.Step(2);
            Assert.True(sound.IsAllSceneAudioLoaded);
            Assert.Equal(UIManager.UIRootName, ui.UIRoot.Name);
            Assert.NotNull(ui.UICamera);
            Assert.NotNull(ui.UILayerRoot);
        }
        finally
        {
            content.Dispose();
        }
    }

    [Fact]
    public void A_root_without_a_camera_stops_the_set_up_with_its_error()
    {
        var content = new ContentPackage(new Dictionary<string, byte[]> { ["Assets/Res/Other.txt"] = [1] });
        try
        {
            using var console = EngineConsole.Capture();
            content.Initialise(_host);
            new SceneObject(UIManager.UIRootName);
            var ui = UIManager.Inst!;
            _host.Step();
            Assert.NotNull(ui.UIRoot);
            Assert.Null(ui.UICamera);
            Assert.Contains(console.Entries, e => e.Message == "UIManager初始化错误 没有找到UICamera");
        }
        finally
        {
            content.Dispose();
        }
    }
}
