/*
 * Provides the UI entities, lifecycles and event recorders that tests drive through the real
 * framework, writing what happens into one shared log. Lifecycle callbacks and event handlers
 * append to the same Trace.Calls list, so a test can assert how the two interleave. The other
 * Trace fields let a test make a chosen step throw, wait on a gate, or answer a button click. All
 * of that state is static and outlives a single test, so Trace.Reset has to run between tests.
 */
namespace Novaro.UI.Tests;

/// <summary>What the test handlers were asked to do, in order, and how they should misbehave.</summary>
internal static class Trace
{
    public static readonly List<string> Calls = [];

    /// <summary>The step ("BeforeShow", "AfterShow", "BeforeHide", "AfterHide") whose handler throws, with the class name.</summary>
    public static string? ThrowIn;

    /// <summary>A step whose handler awaits this gate before it ends.</summary>
    public static (string Step, TaskCompletionSource Gate)? HoldIn;

    /// <summary>Button handlers by container class: the clickable's name is the key.</summary>
    public static readonly Dictionary<string, Func<string, Task>> Clicks = [];

    public static void Reset()
    {
        Calls.Clear();
        ThrowIn = null;
        HoldIn = null;
        Clicks.Clear();
    }

    /// <summary>
    /// The step is logged before it throws or waits, so a test can poll Calls to learn that a held
    /// step has been reached. Because the method is async, the exception arrives through the
    /// returned task and not at the call itself.
    /// </summary>
    public static async Task Step(string ui, string step)
    {
        Calls.Add(ui + "." + step);
        if (ThrowIn == ui + "." + step)
            throw new InvalidOperationException("handler failed in " + step);
        // The gate is captured here, so clearing HoldIn later does not release a step already
        // waiting; only completing the gate does.
        if (HoldIn is { } hold && hold.Step == ui + "." + step)
            await hold.Gate.Task;
    }
}

[UIAlias("")] public sealed class TestPage : Entity;
/// <summary>
/// Three distinct classes share one alias, so tests can tell windows apart by class while their
/// alias is equal.
/// </summary>
[UIAlias("TestWindow")] public sealed class WindowA : Entity;
[UIAlias("TestWindow")] public sealed class WindowB : Entity;
[UIAlias("TestWindow")] public sealed class WindowC : Entity;
[UIAlias("")] public sealed class AnimPage : Entity;
[UIAlias("")] public sealed class TestTpl : Entity;

/// <summary>Records every step; its generated awake code registers the binder's clickables with handlers from <see cref="Trace.Clicks"/>.</summary>
public abstract class TracedLifecycle<T> : AuiBaseLifecycle<T> where T : Entity
{
    public override void Awake4Gen(UIBase self)
    {
        if (self.binder is null)
            return;
        foreach (var name in self.binder._allClickables.Keys)
        {
            if (name == "broken" || !self.binder.TryGetClickable(name, out var clickable))
                continue;
            // Each pass adds one button and one binder, which keeps the two lists in step; a
            // skipped name adds neither.
            self.allBtns.Add(clickable!);
            var clicked = name;
            // The handler is looked up at click time, so a test may set Trace.Clicks after the UI
            // was created; without an entry the click completes at once.
            self.allBinders.Add(() => Trace.Clicks.TryGetValue(typeof(T).Name, out var handler) ? handler(clicked) : Task.CompletedTask);
        }
    }

    public override Task BeforeShow(T self, IUIParam? param) => Trace.Step(typeof(T).Name, "BeforeShow");

    public override Task AfterShow(T self, IUIParam? param) => Trace.Step(typeof(T).Name, "AfterShow");

    public override Task BeforeHide(T self) => Trace.Step(typeof(T).Name, "BeforeHide");

    public override Task AfterHide(T self) => Trace.Step(typeof(T).Name, "AfterHide");

    public override void Destroy(T self)
    {
        // Reads the parent container, so the entity must still be attached to it when Destroy
        // runs.
        Trace.Calls.Add(typeof(T).Name + ".Destroy " + self.GetParent<UIBase>()!.nestedName);
        if (Trace.ThrowIn == typeof(T).Name + ".Destroy")
            throw new InvalidOperationException("handler failed in Destroy");
    }
}

[UILifeCycle(nameof(TestPage))] public sealed class TestPageLifecycle : TracedLifecycle<TestPage>;
[UILifeCycle(nameof(WindowA))] public sealed class WindowALifecycle : TracedLifecycle<WindowA>;
[UILifeCycle(nameof(WindowB))] public sealed class WindowBLifecycle : TracedLifecycle<WindowB>;
[UILifeCycle(nameof(WindowC))] public sealed class WindowCLifecycle : TracedLifecycle<WindowC>;
[UILifeCycle(nameof(AnimPage))] public sealed class AnimPageLifecycle : TracedLifecycle<AnimPage>;
[UILifeCycle(nameof(TestTpl))] public sealed class TestTplLifecycle : TracedLifecycle<TestTpl>;

public sealed class BeforeShowRecorder : AEvent<global::EventTypes.UIBeforeShow>
{
    protected override Task Run(global::EventTypes.UIBeforeShow a)
    {
        Trace.Calls.Add("event UIBeforeShow " + a.name + " " + a.layer);
        return Task.CompletedTask;
    }
}

public sealed class AfterShowRecorder : AEvent<global::EventTypes.UIAfterShow>
{
    protected override Task Run(global::EventTypes.UIAfterShow a)
    {
        Trace.Calls.Add("event UIAfterShow " + a.name + " " + a.layer);
        return Task.CompletedTask;
    }
}

public sealed class HideRecorder : AEvent<global::EventTypes.UIHide>
{
    protected override Task Run(global::EventTypes.UIHide a)
    {
        Trace.Calls.Add("event UIHide " + a.name + " " + a.layer);
        return Task.CompletedTask;
    }
}

[UIAlias("custom_asset"), UILru("cards")] public class AliasedPage : Entity;
/// <summary>
/// Carries no attribute itself, so an alias or LRU name can reach it only by inheritance from
/// AliasedPage.
/// </summary>
public sealed class InheritsAlias : AliasedPage;
[UIAlias(""), UILru(""), UINoLru] public sealed class EmptyLru : Entity;
