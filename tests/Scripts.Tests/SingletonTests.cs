/*
 * Checks the life of singletons, from lazy creation through per-frame updates to disposal, and the
 * SingletonMgr registry that files them. The nested singletons and the behaviour probe append a
 * word to one shared list whenever a hook runs, and the tests compare that list with the expected
 * order. Each test makes its own LayerHost, since the registry is process-wide and the host resets
 * it on the way in and out. Some tests clear the list midway, so that only the frames after that
 * point are judged.
 */
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Loop;
using Novaro.Engine.Scene;

namespace Corvane.Tests;

public sealed class SingletonTests
{
    /// <summary>
    /// Static because singletons are made through Inst, where a test has no way to hand them a
    /// list.
    /// </summary>
    internal static readonly List<string> s_Calls = [];

    public sealed class Recorder : Singleton<Recorder>
    {
        public Recorder() => s_Calls.Add("ctor");

        /// <summary>
        /// The registry's count is written into the entry, which shows whether the instance was
        /// already filed when the hook ran.
        /// </summary>
        protected override void OnInitSingleton() => s_Calls.Add("init:" + SingletonMgr.Count);

        protected override void OnUseSingleton() => s_Calls.Add("use:" + SingletonMgr.Count);

        protected override void OnDispose() => s_Calls.Add("dispose");
    }

    /// <summary>
    /// The type parameter is the concrete class itself, so one body yields entries such as
    /// "One.update" or "TenA.late". The priority comes from the attribute on each concrete class.
    /// </summary>
    public abstract class Ticker<T> : Singleton<T>, IUpdate where T : Ticker<T>, new()
    {
        public void FixedUpdate(float deltaTime) => s_Calls.Add(typeof(T).Name + ".fixed");

        public void Update(float deltaTime) => s_Calls.Add(typeof(T).Name + ".update");

        public void LateUpdate(float deltaTime) => s_Calls.Add(typeof(T).Name + ".late");
    }

    [Update(10)]
    public sealed class TenA : Ticker<TenA>;

    /// <summary>
    /// Shares priority 10 with TenA on purpose, for the test of clashing priorities.
    /// </summary>
    [Update(10)]
    public sealed class TenB : Ticker<TenB>;

    [Update(1)]
    public sealed class One : Ticker<One>;

    [Update(5)]
    public sealed class Five : Ticker<Five>;

    /// <summary>
    /// Implements IUpdate through its base but carries no Update attribute.
    /// </summary>
    public sealed class NoPriority : Ticker<NoPriority>;

    private sealed class BehaviourProbe : Behaviour
    {
        protected override void OnUpdate() => s_Calls.Add("behaviour.update");

        protected override void OnLateUpdate() => s_Calls.Add("behaviour.late");
    }

    /// <summary>
    /// Runs before each test, so entries from an earlier one never leak into the next.
    /// </summary>
    public SingletonTests() => s_Calls.Clear();

    [Fact]
    public void Inst_is_refused_before_the_registry_opens_and_made_lazily_after()
    {
        using var host = new LayerHost(openRegistry: false);
        using (var console = EngineConsole.Capture())
        {
            Assert.Null(Recorder.Inst);
            Assert.Equal([" Recorder 单例管理器已释放或未初始化 禁止使用"], console.OfKind(ConsoleEntryKind.Error).Select(e => e.Message));
        }
        // The refused access did not even run the constructor.
        Assert.Empty(s_Calls);

        SingletonMgr.Initialize();
        var first = Recorder.Inst;
        // Made, initialised before it is filed, then used; every later access runs the use hook only.
        Assert.Equal(["ctor", "init:0", "use:1"], s_Calls);
        Assert.Same(first, Recorder.Inst);
        Assert.Equal(["ctor", "init:0", "use:1", "use:1"], s_Calls);
    }

    [Fact]
    public void Dispose_answers_true_once_and_a_later_Inst_makes_a_new_instance()
    {
        using var host = new LayerHost();
        var first = Recorder.Inst!;
        Assert.True(first.Dispose());
        // A second Dispose on the same instance answers false and does not run OnDispose again,
        // hence the single "dispose" entry counted below.
        Assert.False(first.Dispose());
        Assert.True(first.Disposed);
        Assert.Equal(0, SingletonMgr.Count);
        Assert.Equal(1, s_Calls.Count(c => c == "dispose"));

        var second = Recorder.Inst;
        Assert.NotSame(first, second);
        Assert.True(Recorder.DisposeInst());
        // Unlike the instance's Dispose, DisposeInst answers true even when no instance exists.
        Assert.True(Recorder.DisposeInst()); // none left: nothing to do
    }

    [Fact]
    public void Update_singletons_run_in_ascending_priority_just_before_the_behaviours()
    {
        using var host = new LayerHost();
        new SceneObject("probe").AddComponent<BehaviourProbe>();
        // Created out of order: the registry sorts by priority.
        _ = TenA.Inst;
        _ = One.Inst;
        _ = Five.Inst;
        host.Step(); // the behaviour starts
        // Creation and start-up entries are dropped, leaving exactly one full frame to compare.
        s_Calls.Clear();

        host.Step();

        // The whole update pass comes before the late pass, and in each the singletons precede the
        // behaviour. Fixed entries are filtered out because not every frame contains a fixed step.
        Assert.Equal(
            ["One.update", "Five.update", "TenA.update", "behaviour.update",
             "One.late", "Five.late", "TenA.late", "behaviour.late"],
            s_Calls.Where(c => !c.EndsWith(".fixed", StringComparison.Ordinal)));
    }

    [Fact]
    public void Fixed_update_hands_the_fixed_step_to_every_update_singleton_per_fixed_step()
    {
        using var host = new LayerHost();
        _ = One.Inst;
        s_Calls.Clear();
        // The headless step is 1/60 s, under one 0.02 s fixed step: count fixed runs over many frames.
        host.Step(30);
        var fixedRuns = s_Calls.Count(c => c == "One.fixed");
        // Thirty frames of 1/60 s make 0.5 s, and 0.5 / 0.02 gives 25 fixed runs. The 1e-9 keeps a
        // quotient that lands a hair under 25 from being floored to 24.
        Assert.Equal((int)Math.Floor(30 / 60.0 / FrameClock.FixedDeltaTime + 1e-9), fixedRuns);
    }

    [Fact]
    public void Two_singletons_with_one_priority_are_reported_and_both_updated()
    {
        using var host = new LayerHost();
        _ = TenA.Inst;
        using (var console = EngineConsole.Capture())
        {
            // Only the second singleton triggers the report, which names the newcomer first and
            // the one already filed second.
            _ = TenB.Inst;
            Assert.Equal(
                [$"SingletonMgr.Add {typeof(TenB).FullName} And {typeof(TenA).FullName} Have Same Priority:10 "],
                console.OfKind(ConsoleEntryKind.Error).Select(e => e.Message));
        }
        s_Calls.Clear();
        host.Step();
        Assert.Contains("TenA.update", s_Calls);
        Assert.Contains("TenB.update", s_Calls);
    }

    [Fact]
    public void An_update_singleton_without_a_priority_is_filed_but_never_updated()
    {
        using var host = new LayerHost();
        using (var console = EngineConsole.Capture())
        {
            Assert.NotNull(NoPriority.Inst);
            Assert.Equal([$"SingletonMgr.Add {typeof(NoPriority).FullName} don't have an UpdateAttribute"],
                console.OfKind(ConsoleEntryKind.Error).Select(e => e.Message));
        }
        // A missing priority does not stop the instance from being created and counted; it only
        // keeps it out of the updates.
        Assert.Equal(1, SingletonMgr.Count);
        host.Step(3);
        Assert.DoesNotContain(s_Calls, c => c.StartsWith("NoPriority.", StringComparison.Ordinal));
    }

    [Fact]
    public void Registry_dispose_removes_every_singleton_and_refuses_creation_until_it_opens_again()
    {
        using var host = new LayerHost();
        var recorder = Recorder.Inst!;
        _ = One.Inst;
        using (EngineConsole.Capture())
        {
            SingletonMgr.Dispose();
            Assert.Null(Recorder.Inst);
        }
        Assert.True(recorder.Disposed);
        Assert.Equal(0, SingletonMgr.Count);
        Assert.Empty(SingletonMgr.Updates);
        // Removes the entries made by creation and disposal, so anything found after the step
        // would come from a singleton still being updated.
        s_Calls.Clear();
        host.Step();
        Assert.Empty(s_Calls);

        // Closing is not final: once reopened, the registry lets Inst create again.
        SingletonMgr.Initialize();
        Assert.NotNull(Recorder.Inst);
    }

    [Fact]
    public void After_the_quitting_notification_the_registry_neither_opens_nor_disposes()
    {
        using var host = new LayerHost();
        _ = Recorder.Inst;
        using var console = EngineConsole.Capture();
        host.Engine.Loop.RequestStop(); // raises the application's quitting notification

        Assert.True(SingletonMgr.IsQuitting);
        Assert.Contains(console.Entries, e => e.Kind == ConsoleEntryKind.Warning && e.Message == "SingletonMgr.OnQuitting");
        // Once quitting, Dispose leaves the recorder filed, so the count stays at 1. The host's
        // own reset clears it when the test ends.
        SingletonMgr.Dispose();
        Assert.Equal(1, SingletonMgr.Count);
        SingletonMgr.Initialize();
        Assert.Contains(console.Entries, e => e.Kind == ConsoleEntryKind.Log && e.Message == "正在退出游戏 禁止初始化");
    }

    [Fact]
    public void System_registry_is_an_update_singleton_of_priority_five_that_keeps_nothing()
    {
        using var host = new LayerHost();
        var systems = SystemMgr.Inst!;
        // Null is accepted without an exception and leaves the system count at 0.
        systems.RegisterSystem(null!);
        Assert.Equal(0, systems.SystemCount);
        Assert.Contains(systems, SingletonMgr.Updates);
    }
}
