/*
 * Checks how templates are made, numbered, adopted and reused, and what remains when a creation
 * fails or its owner goes away. Most tests open a page with ShownPage, make templates under its
 * List transform, and use Tpl to get from a returned entity to its container. They then inspect
 * the groups in page.tpls, the registry in UI.uiBases and the live scene objects. CreateTpls works
 * in waves of six, so the tests ask for seven or eight templates to get a second wave, and they
 * use TplTrace, Trace.ThrowIn and Trace.HoldIn to observe, fail or park one.
 */
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;

namespace Novaro.UI.Tests;

public sealed class TemplateTests : UITest
{
    /// <summary>
    /// The page is shown first because templates made inside a hidden page stop at BeforeShow,
    /// while the tests here expect them to become Active.
    /// </summary>
    private async Task<(UIBase Page, Transform List)> ShownPage()
    {
        var page = await Create<TplPage>();
        await Show(page);
        return (page, page.sceneObject!.Find("List")!.Transform);
    }

    private static UITemplate Tpl(Entity? ui) => Assert.IsType<UITemplate>(ui!.Parent);

    /// <summary>Scene objects of that name anywhere in the world that are alive and not about to be destroyed.</summary>
    internal static int LiveObjects(string name)
    {
        var count = 0;
        var pending = new Stack<SceneObject>(EngineContext.Current.Scenes.Roots);
        while (pending.TryPop(out var obj))
        {
            // Skipping an object skips its whole subtree, so children of an object about to be
            // destroyed are not counted either.
            if (!obj.IsAlive || obj.IsDestroyPending)
                continue;
            if (obj.Name == name)
                count++;
            foreach (var child in obj.Children)
                pending.Push(child);
        }
        return count;
    }

    [Fact]
    public async Task Reading_a_container_through_the_entity_gets_its_own_domain_and_its_templates_get_their_owner()
    {
        await Start();
        var (page, list) = await ShownPage();
        var cell = Tpl(await Run(page.CreateTpl<Cell>(list, null, "cells")));
        // Nested on purpose: its direct owner is the cell, but the domain expected below is still
        // the page.
        var inner = Tpl(await Run(cell.CreateTpl<Cell>(cell.sceneObject!.Transform)));

        Entity[] containers = [page, cell, inner];
        Assert.All(containers, container => Assert.Same(page, container.Domain));
        // A container is a UI's domain, not a scene.
        Assert.All(containers, container => Assert.Null(container.DomainScene()));
    }

    [Fact]
    public async Task Templates_are_made_six_at_a_time_and_answered_in_parameter_order()
    {
        await Start();
        var (page, list) = await ShownPage();
        // Seven gives one full wave of six and a second wave of one. Each parameter is a separate
        // object, so the identity check below proves which template received it.
        var args = Enumerable.Range(0, 7).Select(i => (IUIParam?)new OpenParamInt(i)).ToList();
        var cells = await Run(page.CreateTpls<Cell>(list, args, "cells"));

        Assert.Equal(7, cells.Length);
        for (var i = 0; i < 7; i++)
        {
            var cell = Tpl(cells[i]);
            Assert.Same(args[i], cell.openParam);
            Assert.Equal(UILifeCycleState.Active, cell.state);
            Assert.Same(list.SceneObject, cell.sceneObject!.Parent);
            Assert.Same(page, cell.Domain);
            Assert.Same(cell, UI.uiBases[nameof(Cell)][cell.InstanceId]);
        }
        // Sorted before comparing, because only the set of numbers 0 to 6 is required, not that
        // they follow the order of the parameters.
        Assert.Equal(Enumerable.Range(0, 7), cells.Select(c => Tpl(c).index).Order());
        // The group is sorted by position in the answer, so it must hold the same seven templates
        // but may have filed them in another order.
        Assert.Equal(cells.Select(Tpl), page.tpls["cells"]!.OrderBy(c => Array.IndexOf(cells, c.ui)));
        // The first wave never holds more than six instances; the seventh starts a frame after all six are shown,
        // and waits its own frame before it awakes.
        Assert.All(TplTrace.Awakes.Take(6), a => Assert.True(a.Siblings <= 6));
        // If the last of the first six is shown in frame 10, the seventh starts in frame 11 at the
        // earliest and awakes in frame 12 or later.
        Assert.True(TplTrace.Awakes[6].Frame >= TplTrace.Shown.Take(6).Max() + 2);
    }

    [Fact]
    public async Task A_failing_wave_fails_the_call_and_the_earlier_waves_stay()
    {
        await Start();
        var (page, list) = await ShownPage();
        var making = page.CreateTpls<Cell>(list, 8);
        // The failure is armed only once the first six are shown, so it hits just the second wave,
        // which has 8 - 6 = 2 templates.
        StepUntil(() => TplTrace.Shown.Count == 6);
        Trace.ThrowIn = "Cell.AwakeAfterBinding";
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => Run(making));

        Assert.Equal("[UI]Cell: handler failed in AwakeAfterBinding", failure.Message);
        // Six awakes from the first wave and two from the second: the first failure does not keep
        // the other template of its wave from awaking.
        Assert.Equal(8, TplTrace.Awakes.Count);
        var made = page.tpls[""]!;
        Assert.Equal(6, made.Count);
        Assert.All(made, t => Assert.Equal(UILifeCycleState.Active, t.state));
        Assert.Equal(6, UI.uiBases[nameof(Cell)].Count);
        Host.Step();
        // The two failed instances must be gone from the scene as well, leaving the six of the
        // first wave.
        Assert.Equal(6, LiveObjects("Cell"));
    }

    [Fact]
    public async Task No_templates_answer_at_once_and_missing_parameters_are_none()
    {
        await Start();
        var (page, list) = await ShownPage();
        var none = page.CreateTpls<Cell>(list, 0);
        var empty = page.CreateTpls<Cell>(list, Array.Empty<IUIParam?>());
        // The tasks are complete without any frame being stepped, which is why they are awaited
        // directly and not through Run.
        Assert.True(none.IsCompletedSuccessfully);
        Assert.True(empty.IsCompletedSuccessfully);
        Assert.Empty(await none);
        Assert.Empty(await empty);

        var param = new OpenParamInt(5);
        var cells = await Run(page.CreateTpls<Cell>(list, 3, [param]));
        // One parameter for three templates: the first gets it and the others get null.
        Assert.Equal([param, null, null], cells.Select(c => Tpl(c).openParam));
    }

    /// <summary>
    /// The next number is one above the highest still in use. Destroying number 2 leaves 0 and 1,
    /// so 2 comes next; destroying number 0 leaves 1 and 2, so 3 comes next, where a plain count
    /// would give 2 again.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 3)]
    public async Task Templates_are_numbered_per_class_and_parent_across_groups(int destroyed, int next)
    {
        await Start();
        var (page, list) = await ShownPage();
        var cells = new List<Cell?>();
        foreach (var group in new[] { "a", "b", "a" })
            cells.Add(await Run(page.CreateTpl<Cell>(list, null, group)));
        Assert.Equal([0, 1, 2], cells.Select(c => Tpl(c).index));
        Assert.Equal([Tpl(cells[0]), Tpl(cells[2])], page.tpls["a"]!);
        Assert.Equal([Tpl(cells[1])], page.tpls["b"]!);
        Assert.Equal("TplPage/Cell/1", Tpl(cells[1]).nestedName);

        var other = await Run(page.CreateTpl<OtherCell>(list, null, "a"));
        // Numbers are kept per class, so the first OtherCell gets 0 although group "a" already
        // holds two cells.
        Assert.Equal(0, Tpl(other).index);
        var inner = await Run(Tpl(cells[1]).CreateTpl<Cell>(Tpl(cells[1]).sceneObject!.Transform));
        // They are kept per parent too: a cell inside cell 1 starts again at 0.
        Assert.Equal(0, Tpl(inner).index);
        Assert.Equal("TplPage/Cell/1/Cell/0", Tpl(inner).nestedName);
        Assert.Same(page, Tpl(inner).Domain);

        await Run(page.DestroyTpl(cells[destroyed]!));
        var again = await Run(page.CreateTpl<Cell>(list, null, "b"));
        Assert.Equal(next, Tpl(again).index);
    }

    /// <summary>
    /// The object is shown if the call activates it or if it was active already. Only in the second
    /// row, with neither, does the template stay Deactive.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    public async Task An_adopted_object_stays_where_it_is_and_is_shown_when_active(bool activate_object, bool active, bool shown)
    {
        await Start();
        var (page, _) = await ShownPage();
        var slot = page.sceneObject!.Find("Slot")!;
        slot.SetActive(active);
        var param = new OpenParamInt(1);
        var ui = await Run(page.AddTpl<Cell>(slot, param, "slots", activate_object));

        var cell = Tpl(ui);
        Assert.Same(slot, cell.sceneObject);
        Assert.Same(page.sceneObject, slot.Parent);
        // The slot keeps its parent and its place among the siblings, whereas a created template
        // is put under the transform it is given.
        Assert.Equal(1, slot.SiblingIndex);
        Assert.Same(param, cell.openParam);
        Assert.Equal(shown ? UILifeCycleState.Active : UILifeCycleState.Deactive, cell.state);
        Assert.Equal(shown, slot.ActiveSelf);
        Assert.Same(cell, UI.uiBases[nameof(Cell)][cell.InstanceId]);
        Assert.Equal([cell], page.tpls["slots"]!);
    }

    /// <summary>
    /// The rows fail at different stages: no alias, no handler, and a handler that throws while
    /// awaking. Only the last needs a step armed, so the others pass null.
    /// </summary>
    public static TheoryData<Type, string?, string> FailedCreations => new()
    {
        { typeof(Unaliased), null, "[UI] Unaliased is not mark UIAlias! Check your code!" },
        { typeof(NoHandlerCell), null, "[UI]: On Create Error, No NoHandlerCell's UIEvent" },
        { typeof(Cell), "Cell.AwakeAfterBinding", "[UI]Cell: handler failed in AwakeAfterBinding" },
    };

    [Theory]
    [MemberData(nameof(FailedCreations))]
    public async Task A_failed_creation_leaves_nothing_behind(Type type, string? throwIn, string message)
    {
        await Start();
        var (page, list) = await ShownPage();
        Trace.ThrowIn = throwIn;
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => Run(page.CreateTpl(type, list)));
        Assert.Equal(message, failure.Message);
        // A half-made container could hang on the page without being filed in tpls, so both places
        // are checked.
        Assert.DoesNotContain(page.Children.Values, c => c is UITemplate);
        Assert.Empty(page.tpls);
        Assert.False(UI.uiBases.ContainsKey(type.Name));
        Assert.Empty(RedDotComponent.Instance!._last_red_dot_go);
        // NoHandlerCell uses the Cell asset as well, so one name covers the rows. No frame is
        // stepped first, because LiveObjects ignores objects already marked for destruction.
        Assert.Equal(0, LiveObjects("Cell"));
    }

    public static TheoryData<string> OwnerGoes => ["while instantiating", "while awaking"];

    [Theory]
    [MemberData(nameof(OwnerGoes))]
    public async Task An_owner_closed_while_its_templates_are_made_gets_none_of_them(string moment)
    {
        await Start();
        var (page, list) = await ShownPage();
        var gate = new TaskCompletionSource();
        // Only this case parks the six awakes; in the other one the page closes right after the
        // call, before any template has awoken.
        if (moment == "while awaking")
            Trace.HoldIn = ("Cell.AwakeAfterBinding", gate);
        var making = page.CreateTpls<Cell>(list, 8);
        if (moment == "while awaking")
            StepUntil(() => TplTrace.Awakes.Count == 6);
        await Run(UI.Close(page));
        // The pooled container comes back as another page while the creations are still pending.
        var again = await Create<TplPage>();
        // The owner object is alive again but in a new life, so a pending creation that only
        // checked whether its owner exists would attach itself to the wrong page.
        Assert.Same(page, again);
        gate.SetResult();

        var cells = await Run(making);
        // Losing the owner is not an error: the call completes and answers null for all eight.
        Assert.All(cells, Assert.Null);
        // The six parked awakes are the only ones, so the second wave of two never starts once the
        // owner is gone.
        Assert.Equal(moment == "while awaking" ? 6 : 0, TplTrace.Awakes.Count);
        Assert.Empty(again.tpls);
        Assert.DoesNotContain(again.Children.Values, c => c is UITemplate);
        Assert.False(UI.uiBases.ContainsKey(nameof(Cell)));
        Assert.Empty(RedDotComponent.Instance!._last_red_dot_go);
        Host.Step();
        Assert.Equal(0, LiveObjects("Cell"));
    }

    /// <summary>
    /// A group comes from the class or, failing that, from the configured uiTplLru. UINoLru rules
    /// out both, and with neither source nothing is reused.
    /// </summary>
    public static TheoryData<Type, string?, bool> LruGroups => new()
    {
        { typeof(LruCell), null, true },
        { typeof(Cell), "cells", true },
        { typeof(NoLruCell), "cells", false },
        { typeof(Cell), null, false },
    };

    [Theory]
    [MemberData(nameof(LruGroups))]
    public async Task A_destroyed_templates_object_comes_back_through_its_lru_group(Type type, string? uiTplLru, bool reused)
    {
        await Start(new Dictionary<string, int> { ["cells"] = 4 });
        // Set before the templates are made, so that both creations and the destroy between them
        // run under the same setting.
        UI.config.uiTplLru = uiTplLru;
        var (page, list) = await ShownPage();
        var first = Tpl(await Run(page.CreateTpl(type, list)));
        var obj = first.sceneObject!;
        await Run(page.DestroyTpl(first.ui!));
        var second = Tpl(await Run(page.CreateTpl(type, list)));
        Assert.Equal(reused, ReferenceEquals(obj, second.sceneObject));
        // Reused or not, the object must be back under the list and active, so nothing of its time
        // in the LRU group may show.
        Assert.Same(list.SceneObject, second.sceneObject!.Parent);
        Assert.True(second.sceneObject.ActiveSelf);
    }
}
