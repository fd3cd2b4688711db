/*
 * Supplies the UI classes, lifecycle handlers and frame trace that the template tests work with.
 * Types lists what is registered, and each lifecycle is tied to its UI class by name through
 * UILifeCycle. The cell lifecycles derive from TplTracedLifecycle, which writes the frame of each
 * awake and after-show into the static lists of TplTrace. Those lists outlive a single test, so
 * Reset has to run before a test that counts their entries.
 */
using Novaro.Engine.Hosting;

namespace Novaro.UI.Tests;

/// <summary>The UI classes of the template tests, registered as a module of their own.</summary>
internal static class TemplateTestUIs
{
    /// <summary>
    /// Unaliased is left out and NoHandlerCell has no lifecycle, because the tests of failed
    /// creations need a class without an alias and one without a handler.
    /// </summary>
    public static readonly Type[] Types =
    [
        typeof(TplPage), typeof(Cell), typeof(OtherCell), typeof(LruCell), typeof(NoLruCell), typeof(NoHandlerCell),
        typeof(TplPageLifecycle), typeof(CellLifecycle), typeof(OtherCellLifecycle), typeof(LruCellLifecycle), typeof(NoLruCellLifecycle),
    ];
}

/// <summary>When each template awoke and showed, by frame, and how many instances its parent held when it awoke.</summary>
internal static class TplTrace
{
    public static readonly List<(long Frame, int Siblings)> Awakes = [];

    public static readonly List<long> Shown = [];

    public static void Reset()
    {
        Awakes.Clear();
        Shown.Clear();
    }

    public static long Frame => EngineContext.Current.Loop.Clock.FrameCount;
}

[UIAlias("")] public sealed class TplPage : Entity;
[UIAlias("")] public sealed class Cell : Entity;
[UIAlias("Cell")] public sealed class OtherCell : Entity;
[UIAlias("Cell"), UILru("cells")] public sealed class LruCell : Entity;
/// <summary>
/// Names a group and opts out at once; the LRU test expects no reuse, so UINoLru wins over the
/// group.
/// </summary>
[UIAlias("Cell"), UILru("cells"), UINoLru] public sealed class NoLruCell : Entity;
[UIAlias("Cell")] public sealed class NoHandlerCell : Entity;
public sealed class Unaliased : Entity;

/// <summary>Also records the frame of every awake and after-show step.</summary>
public abstract class TplTracedLifecycle<T> : ParamTracedLifecycle<T> where T : Entity
{
    public override Task AwakeAfterBinding(T self)
    {
        // ChildCount is read from the object that holds the instance, so it includes this one and
        // its siblings. The entry is added before the base call, so an awake that is made to throw
        // or wait there is still counted.
        TplTrace.Awakes.Add((TplTrace.Frame, self.GetParent<UIBase>()!.sceneObject!.Parent!.ChildCount));
        return base.AwakeAfterBinding(self);
    }

    public override Task AfterShow(T self, IUIParam? param)
    {
        TplTrace.Shown.Add(TplTrace.Frame);
        return base.AfterShow(self, param);
    }
}

[UILifeCycle(nameof(TplPage))] public sealed class TplPageLifecycle : TracedLifecycle<TplPage>;
[UILifeCycle(nameof(Cell))] public sealed class CellLifecycle : TplTracedLifecycle<Cell>;
[UILifeCycle(nameof(OtherCell))] public sealed class OtherCellLifecycle : TplTracedLifecycle<OtherCell>;
[UILifeCycle(nameof(LruCell))] public sealed class LruCellLifecycle : TplTracedLifecycle<LruCell>;
[UILifeCycle(nameof(NoLruCell))] public sealed class NoLruCellLifecycle : TplTracedLifecycle<NoLruCell>;
