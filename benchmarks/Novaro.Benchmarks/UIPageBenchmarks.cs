using System.Text;
using BenchmarkDotNet.Attributes;
using Novaro.Benchmarks.Infrastructure;
using Novaro.Engine.Assets;
using Novaro.Engine.Assets.Templates;
using Novaro.Engine.Hosting;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;

namespace Novaro.Benchmarks;

/// <summary>
/// The UI framework on a small content package built by the content builder and opened offline: a layer canvas
/// and a page of 201 scene objects (50 list items of four images, ten of them with a button) with its binder, the services the logic modules add (asset
/// service with the LRU pool "pages", locks, registry, lifecycle with its four layer canvases) and the framework's
/// frame steps attached. A holder keeps the page template loaded, so a fresh instance costs instantiation only.
/// </summary>
internal sealed class UIPageRig : IDisposable
{
    public const string Page = "BenchPage";

    /// <summary>List items of the page, four scene objects each (item, icon, badge, hit area; ten of them buttons).</summary>
    private const int Items = 50;

    private readonly string _folder = Directory.CreateTempSubdirectory("novaro-bench-ui-").FullName;
    private readonly GameLoopDriver _driver;

    public UIPageRig()
    {
        Game.Close();
        var res = Path.Combine(_folder, "content", "Assets", "Res", "UI");
        Directory.CreateDirectory(res);
        File.WriteAllText(Path.Combine(_folder, "content", "tags.json"), """{"": ["All"]}""");
        File.WriteAllText(Path.Combine(res, "UICanvas.prefab.json"), Canvas);
        File.WriteAllText(Path.Combine(res, Page + ".prefab.json"), PageTemplate());
        var resources = ContentResources.Build(_folder, Path.Combine(_folder, "content"));

        Host = new HeadlessHost(new EngineSettings { ResourcesFolder = resources });
        _driver = GameLoopDriver.Attach(Host.Context);
        EventSystem.Instance.Add([typeof(View.AssemblyMarker).Assembly, typeof(UI.View.AssemblyMarker).Assembly]);
        EventSystem.Instance.Add(new CodeModule("Bench.Pages", [typeof(ReusedPage), typeof(FreshPage), typeof(ReusedPageLifecycle), typeof(FreshPageLifecycle)]));
        TemplateTypes.Register(typeof(Novaro.Engine.UI.Canvas).Assembly);
        TemplateTypes.Register(typeof(Camera).Assembly);
        TemplateTypes.Register(typeof(UIConfig).Assembly);
        Wait(AssetPackageEx.InitializeAsync(null, PlayMode.Offline, ""));
        Game.Scene.AddComponent<AssetPackageComponent, AssetPackageComponentConfig>(
            new AssetPackageComponentConfig(new Dictionary<string, int> { ["pages"] = 4 }, null, playMode: PlayMode.Offline));
        Game.Scene.AddComponent<AsyncLockComponent, int>(1);
        new SceneObject("Main Camera").AddComponent<Camera>().IsMainCamera = true;
        UI = Game.Scene.AddComponent<UIComponent, UIComponentConfig>(new UIComponentConfig((_, _) => true));
        var life = Game.Scene.AddComponent<UILifeCycleComponent, UILifeCycleComponentConfig>(new UILifeCycleComponentConfig("UICanvas", 50, 10));
        Wait(life.Initialize());
        Holder = Game.Scene.AddChild<Entity>();
        Wait(Holder.InternalPreloadSceneObject(Page));
    }

    public HeadlessHost Host { get; }

    public UIComponent UI { get; }

    /// <summary>Keeps the page template loaded.</summary>
    public Entity Holder { get; }

    /// <summary>Steps frames (a bounded number) until the task has ended, then answers it.</summary>
    public T Wait<T>(Task<T> task)
    {
        Wait((Task)task);
        return task.Result;
    }

    public void Wait(Task task) => ContentResources.Wait(Host, task);

    /// <summary>Opens the page of class <typeparamref name="T"/> and closes it again.</summary>
    public void OpenAndClose<T>() where T : Entity
    {
        var ui = Wait(UI.Open<T>(null));
        Wait(UI.Close((UIBase)ui.Parent!));
    }

    private const string Canvas = """
        {"Roots": [{"Id": 1, "Name": "UICanvas", "Components": [
          {"Id": 2, "Type": "Novaro.Engine.UI.RectTransform"}, {"Id": 3, "Type": "Novaro.Engine.UI.Canvas"},
          {"Id": 4, "Type": "Novaro.Engine.UI.CanvasScaler"}, {"Id": 5, "Type": "Novaro.UILayerCanvas", "Fields": {"camera": {"$ref": 11}}}],
          "Children": [{"Id": 10, "Name": "Camera", "Components": [{"Id": 11, "Type": "Novaro.Engine.Rendering.Camera"}]}]}]}
        """;

    private static string PageTemplate()
    {
        var children = new StringBuilder();
        var keys = new StringBuilder();
        var values = new StringBuilder();
        for (var i = 0; i < Items; i++)
        {
            var id = 100 + (i * 100);
            var button = i < 10 ? $$""", {"Id": {{id + 33}}, "Type": "Novaro.Engine.UI.Button"}""" : "";
            children.Append(i == 0 ? "" : ",").Append($$"""
                {"Id": {{id}}, "Name": "Item{{i}}", "Components": [{"Id": {{id + 1}}, "Type": "Novaro.Engine.UI.RectTransform"},
                 {"Id": {{id + 2}}, "Type": "Novaro.Engine.UI.Image"}], "Children": [
                  {"Id": {{id + 10}}, "Name": "Icon", "Components": [{"Id": {{id + 11}}, "Type": "Novaro.Engine.UI.RectTransform"}, {"Id": {{id + 12}}, "Type": "Novaro.Engine.UI.Image"}]},
                  {"Id": {{id + 20}}, "Name": "Badge", "Components": [{"Id": {{id + 21}}, "Type": "Novaro.Engine.UI.RectTransform"}, {"Id": {{id + 22}}, "Type": "Novaro.Engine.UI.Image"}]},
                  {"Id": {{id + 30}}, "Name": "Hit", "Components": [{"Id": {{id + 31}}, "Type": "Novaro.Engine.UI.RectTransform"}, {"Id": {{id + 32}}, "Type": "Novaro.Engine.UI.Image"}{{button}}]}]}
                """);
            if (i < 10)
            {
                keys.Append(i == 0 ? "" : ",").Append($"\"button{i}\"");
                values.Append(i == 0 ? "" : ",").Append($$"""{"$ref": {{id + 33}}}""");
            }
        }
        return $$$"""
            {"Roots": [{"Id": 1, "Name": "{{{Page}}}", "Components": [
              {"Id": 2, "Type": "Novaro.Engine.UI.RectTransform"},
              {"Id": 3, "Type": "Novaro.UIConfig", "Fields": {"property": {"ui_layer": 1}, "waitAnim": false}},
              {"Id": 4, "Type": "Novaro.ReferenceBinder", "Fields": {"_allClickablesKeys": [{{{keys}}}], "_allClickablesValues": [{{{values}}}]}}],
              "Children": [{{{children}}}]}]}
            """;
    }

    public void Dispose()
    {
        _driver.Dispose();
        Game.Close();
        Host.Dispose();
        Directory.Delete(_folder, true);
    }
}

[UIAlias(UIPageRig.Page), UILru("pages")] public sealed class ReusedPage : Entity;

[UIAlias(UIPageRig.Page), UINoLru] public sealed class FreshPage : Entity;

/// <summary>What generated awake code does: every clickable of the binder registered with a handler.</summary>
public abstract class BenchPageLifecycle<T> : AuiBaseLifecycle<T> where T : Entity
{
    public override void Awake4Gen(UIBase self)
    {
        foreach (var name in self.binder!._allClickables.Keys)
        {
            if (!self.binder.TryGetClickable(name, out var clickable))
                continue;
            self.allBtns.Add(clickable!);
            self.allBinders.Add(static () => Task.CompletedTask);
        }
    }
}

[UILifeCycle(nameof(ReusedPage))] public sealed class ReusedPageLifecycle : BenchPageLifecycle<ReusedPage>;

[UILifeCycle(nameof(FreshPage))] public sealed class FreshPageLifecycle : BenchPageLifecycle<FreshPage>;

/// <summary>
/// Opening and closing a page 1,000 times: its instance parked in its LRU group and reused by the next open,
/// against a page without a group, instantiated afresh by every open and destroyed by every close (the template
/// stays loaded, so the reference pays instantiation only). Each open waits its one frame, so both step the same
/// frames, and both show and hide the page's 201 objects.
/// </summary>
/// <remarks>
/// The 0.2× goal is out of reach: the floor is the frame each open steps, in which the page's canvas is rebuilt on
/// both sides (a close needs no frame). Timed apart, warm: the fresh cycle is about 255 µs, its frame 97 µs; the
/// reused cycle about 103 µs, its frame 73 µs and the open and close calls 30 µs. That frame alone is 0.29× of the
/// fresh cycle, above the 51 µs that 0.2× allows; a frame that rebuilds this page's canvas costs 51 µs against 12 µs
/// idle (<see cref="UIPageChangeFrameBenchmarks"/>).
/// </remarks>
[MemoryDiagnoser]
public class UIPageOpenBenchmarks
{
    private const int Opens = 1000;
    private UIPageRig _rig = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rig = new UIPageRig();
        _rig.OpenAndClose<FreshPage>();
        _rig.OpenAndClose<ReusedPage>();
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Opens)]
    [BenchmarkCategory("Open and close a page")]
    public void FreshInstance()
    {
        for (var i = 0; i < Opens; i++)
            _rig.OpenAndClose<FreshPage>();
    }

    [Benchmark(OperationsPerInvoke = Opens)]
    [BenchmarkCategory("Open and close a page")]
    [Goal(0.2)]
    public void LruReuse()
    {
        for (var i = 0; i < Opens; i++)
            _rig.OpenAndClose<ReusedPage>();
    }
}

/// <summary>
/// One engine frame with an open, idle page (the framework's frame steps, the lock service's update, the layer
/// canvases and cameras), against the same frame with the same page instance placed under the page canvas by
/// hand, outside the framework. An idle page allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class UIIdlePageFrameBenchmarks
{
    private UIPageRig _rig = null!;

    [GlobalSetup(Target = nameof(PageByHand))]
    public void SetupByHand()
    {
        _rig = new UIPageRig();
        var instance = _rig.Wait(_rig.Holder.InternalInstantiate(UIPageRig.Page))!;
        var life = UILifeCycleComponent.Instance!;
        instance.SetParent(life.uiLayers[UILayer.Page].SceneObject, false);
        // The layer roots as an open switches them: on only with a UI in them.
        foreach (var root in life.uiLayers.Values)
            root.SceneObject.SetActive(root.SceneObject.ChildCount >= 2);
        _rig.Host.Step(3);
    }

    [GlobalSetup(Target = nameof(OpenPage))]
    public void SetupOpen()
    {
        _rig = new UIPageRig();
        _rig.Wait(_rig.UI.Open<ReusedPage>(null));
        _rig.Host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Idle page frame")]
    public void PageByHand() => _rig.Host.Step(1);

    [Benchmark]
    [BenchmarkCategory("Idle page frame")]
    [Goal(1.2, NoAllocation = true)]
    public void OpenPage() => _rig.Host.Step(1);
}

/// <summary>
/// One engine frame with the open page of 201 scene objects (200 images) idle, against the same frame where every
/// image of the page changes colour first, so its canvas is rebuilt and drawn afresh. Both step the same frame of
/// the same open page; the idle frame replays the canvas's kept drawing and allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class UIPageChangeFrameBenchmarks
{
    private UIPageRig _rig = null!;
    private Novaro.Engine.UI.Graphic[] _graphics = [];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _rig = new UIPageRig();
        var ui = _rig.Wait(_rig.UI.Open<ReusedPage>(null));
        _rig.Host.Step(3);
        var page = ((UIBase)ui.Parent!).sceneObject!;
        _graphics = [.. page.GetComponentsInChildren<Novaro.Engine.UI.Graphic>()];
        if (_graphics.Length < 200)
            throw new InvalidOperationException($"the page has {_graphics.Length} graphics, not 200");
        // The idle side must be idle: no canvas of the open page is rebuilt by frames that change nothing.
        var rebuilds = Novaro.Engine.UI.UIRuntime.Current.Rebuilds;
        _rig.Host.Step(5);
        if (Novaro.Engine.UI.UIRuntime.Current.Rebuilds != rebuilds)
            throw new InvalidOperationException($"{Novaro.Engine.UI.UIRuntime.Current.Rebuilds - rebuilds} canvas rebuilds in 5 idle frames");
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Page frame, idle or every graphic changing")]
    public void EveryGraphicChanging()
    {
        var color = (++_frame & 1) == 0 ? ColorRgba.White : new ColorRgba(250, 250, 250);
        foreach (var graphic in _graphics)
            graphic.Color = color;
        _rig.Host.Step(1);
    }

    [Benchmark]
    [BenchmarkCategory("Page frame, idle or every graphic changing")]
    [Goal(0.25, NoAllocation = true)]
    public void IdlePage() => _rig.Host.Step(1);
}
