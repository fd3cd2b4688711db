/*
 * Supplies UI entities that differ in their attributes, and lifecycle handlers that log their
 * steps to the shared Trace. A handler is tied to its entity by the class name in UILifeCycle, and
 * the generic base builds step names such as "PageB.AwakeAfterBinding" from that same class. Tests
 * compare those names and put them in Trace.ThrowIn or Trace.HoldIn to make a step fail or wait.
 */
namespace Novaro.UI.Tests;

/// <summary>The UI classes of the opening, closing and page-stack tests, registered as a module of their own.</summary>
internal static class PageTestUIs
{
    /// <summary>
    /// A new test UI needs its entity and its handler listed here; NoHandlerPage has only the
    /// entity, as no handler names it.
    /// </summary>
    public static readonly Type[] Types =
    [
        typeof(LruPage), typeof(NoLruPage), typeof(DefaultLruPage), typeof(PageB), typeof(PageC), typeof(TplLayerUI),
        typeof(NoOpenPage), typeof(NoHandlerPage),
        typeof(LruPageLifecycle), typeof(NoLruPageLifecycle), typeof(DefaultLruPageLifecycle), typeof(PageBLifecycle),
        typeof(PageCLifecycle), typeof(TplLayerUILifecycle), typeof(NoOpenPageLifecycle),
    ];
}

/// <summary>
/// Several classes share the alias "TestPage"; the trace tells them apart by class name.
/// </summary>
[UIAlias("TestPage"), UILru("pages")] public sealed class LruPage : Entity;
[UIAlias("TestPage"), UILru("pages"), UINoLru] public sealed class NoLruPage : Entity;
[UIAlias("TestPage")] public sealed class DefaultLruPage : Entity;
[UIAlias("TestPage"), UILru("pages")] public sealed class PageB : Entity;
[UIAlias("TestPage"), UILru("pages")] public sealed class PageC : Entity;
[UIAlias("")] public sealed class TplLayerUI : Entity;
[UIAlias("TestPage"), NoOpenUI] public sealed class NoOpenPage : Entity;
[UIAlias("TestPage")] public sealed class NoHandlerPage : Entity;

/// <summary>Also records the parameter each show is given and the awake steps.</summary>
public abstract class ParamTracedLifecycle<T> : TracedLifecycle<T> where T : Entity
{
    /// <summary>
    /// Recorded before the outcome is chosen, so a failing or held step still appears in the trace.
    /// ThrowIn wins over HoldIn, and the failure comes as a faulted task, not a direct throw.
    /// </summary>
    public override Task AwakeAfterBinding(T self)
    {
        Trace.Calls.Add(typeof(T).Name + ".AwakeAfterBinding");
        return Trace.ThrowIn == typeof(T).Name + ".AwakeAfterBinding"
            ? Task.FromException(new InvalidOperationException("handler failed in AwakeAfterBinding"))
            : Trace.HoldIn is { } hold && hold.Step == typeof(T).Name + ".AwakeAfterBinding" ? hold.Gate.Task : Task.CompletedTask;
    }

    /// <summary>
    /// An OpenParamInt of 2 gives "PageB.param 2"; null or another parameter type gives "none".
    /// </summary>
    public override Task BeforeShow(T self, IUIParam? param)
    {
        Trace.Calls.Add(typeof(T).Name + ".param " + ((param as OpenParamInt)?.value.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"));
        return base.BeforeShow(self, param);
    }
}

[UILifeCycle(nameof(LruPage))] public sealed class LruPageLifecycle : ParamTracedLifecycle<LruPage>;
[UILifeCycle(nameof(NoLruPage))] public sealed class NoLruPageLifecycle : ParamTracedLifecycle<NoLruPage>;
[UILifeCycle(nameof(DefaultLruPage))] public sealed class DefaultLruPageLifecycle : ParamTracedLifecycle<DefaultLruPage>;
[UILifeCycle(nameof(PageB))] public sealed class PageBLifecycle : ParamTracedLifecycle<PageB>;
[UILifeCycle(nameof(PageC))] public sealed class PageCLifecycle : ParamTracedLifecycle<PageC>;
[UILifeCycle(nameof(TplLayerUI))] public sealed class TplLayerUILifecycle : ParamTracedLifecycle<TplLayerUI>;
[UILifeCycle(nameof(NoOpenPage))] public sealed class NoOpenPageLifecycle : ParamTracedLifecycle<NoOpenPage>;
