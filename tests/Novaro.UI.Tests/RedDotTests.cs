/*
 * Checks red dots: marks that show while something of their type, or of a type below it, is
 * switched on. Regist links a parent type to a child type, RegistRedDotSceneObject ties a scene
 * object to a type, id and group filter, and Set switches a source whose state travels up the
 * links to the marks. The first class drives the component directly and through its event, the
 * second follows a mark inside a page, and the third builds the links from a config table.
 */
using EventTypes;
using Novaro.Engine.Scene;
using Novaro.Tests;

namespace Novaro.UI.Tests;

public sealed class RedDotTests : FramedTest
{
    private readonly RedDotComponent _dots;

    public RedDotTests()
    {
        // The event system has to know this assembly before a published RedDotEvent can reach its
        // handler; the last test of the class relies on it.
        EventSystem.Instance.Add(typeof(Novaro.UI.View.AssemblyMarker).Assembly);
        _dots = Game.Scene.AddComponent<RedDotComponent>();
    }

    /// <summary>
    /// Makes a scene object and binds it at once, so its active state afterwards mirrors the dot.
    /// </summary>
    private SceneObject Mark(string type, string id, string group)
    {
        var mark = new SceneObject("mark " + type + "/" + id);
        _dots.RegistRedDotSceneObject(type, id, group, mark);
        return mark;
    }

    /// <summary>
    /// The links run between types, not ids: c lights p and p lights root, so marks "a" and "b"
    /// both show for a child with id "1". The sibling stays dark because it has the same type but
    /// another id.
    /// </summary>
    [Fact]
    public void A_child_switched_on_lights_every_dot_of_its_parent_types_whatever_their_ids()
    {
        _dots.Regist("p", "c");
        _dots.Regist("root", "p");
        var parentA = Mark("p", "a", "");
        var parentB = Mark("p", "b", "");
        var root = Mark("root", "", "");
        var sibling = Mark("c", "2", "");
        _dots.Set("c", true, "1", "g");
        Assert.True(_dots.GetState("c", "1", "g"));
        Assert.True(parentA.ActiveSelf);
        Assert.True(parentB.ActiveSelf);
        Assert.True(root.ActiveSelf);
        Assert.False(sibling.ActiveSelf);
        _dots.Set("c", false, "1", "g");
        Assert.False(parentA.ActiveSelf);
        Assert.False(root.ActiveSelf);
        Assert.False(_dots.GetState("p", "a", "g"));
    }

    /// <summary>
    /// A parent's own source and its child's are kept apart: clearing p removes only its own, and
    /// the mark goes dark once c is cleared too.
    /// </summary>
    [Fact]
    public void Clearing_a_parent_type_keeps_its_dot_lit_by_a_childs_source()
    {
        _dots.Regist("p", "c");
        var parent = Mark("p", "", "");
        _dots.Set("p", true, "", "g");
        _dots.Set("c", true, "", "g");
        _dots.ClearType("p");
        Assert.True(parent.ActiveSelf);
        _dots.ClearType("c");
        Assert.False(parent.ActiveSelf);
    }

    /// <summary>
    /// Each type is the other's parent, so the walk must stop at a type it has already visited.
    /// Switching b off must also leave a dark, not lit by its own echo.
    /// </summary>
    [Fact]
    public void A_cycle_in_the_type_graph_ends_the_walk()
    {
        _dots.Regist("a", "b");
        _dots.Regist("b", "a");
        var a = Mark("a", "", "");
        _dots.Set("b", true, "", "g");
        Assert.True(a.ActiveSelf);
        _dots.Set("b", false, "", "g");
        Assert.False(a.ActiveSelf);
    }

    /// <summary>
    /// Names are split at the bar and one must equal the source's group. An empty filter accepts
    /// any group, while "x||y" holds an empty name and so matches the empty group, which "x" does
    /// not.
    /// </summary>
    public static TheoryData<string, string, bool> Filters => new()
    {
        { "x|y", "y", true },
        { "x|y", "z", false },
        { "", "z", true },
        { "x||y", "", true },
        { "x", "", false },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void A_marks_group_text_is_a_filter_of_group_names(string filter, string group, bool shown)
    {
        var mark = Mark("t", "1", filter);
        _dots.Set("t", true, "1", group);
        Assert.Equal(shown, mark.ActiveSelf);
    }

    /// <summary>
    /// No dot with the id "late" exists when c is switched on, so its state has to be drawn from
    /// the child types when it is first asked for.
    /// </summary>
    [Fact]
    public void A_parent_dot_made_after_its_child_switched_on_starts_with_the_childs_groups()
    {
        _dots.Regist("p", "c");
        _dots.Set("c", true, "", "g");
        Assert.True(_dots.GetState("p", "late", "g"));
    }

    [Fact]
    public void Binding_a_mark_elsewhere_moves_it_and_unbinding_leaves_its_state()
    {
        var mark = Mark("a", "", "");
        // A mark has one binding at a time: this call takes it away from type a, whose later
        // switch no longer reaches it.
        _dots.RegistRedDotSceneObject("b", "", "", mark);
        _dots.Set("a", true, "", "g");
        Assert.False(mark.ActiveSelf);
        _dots.Set("b", true, "", "g");
        Assert.True(mark.ActiveSelf);
        // Unbinding stops later updates without hiding the mark, so it stays active after b goes
        // off.
        _dots.UnregistRedDotSceneObject(mark);
        _dots.Set("b", false, "", "g");
        Assert.True(mark.ActiveSelf);
    }

    /// <summary>
    /// An unknown type must not gain an entry just by being updated. For a known one the new filter
    /// applies at once, without another Set: group "y" is already on and shows as soon as the
    /// filter names it.
    /// </summary>
    [Fact]
    public void Update_group_creates_no_dot_and_refilters_an_existing_one()
    {
        _dots.UpdateGroup("none", "1", "g");
        Assert.False(_dots._redDotDic.ContainsKey("none"));
        var mark = Mark("t", "", "x");
        _dots.Set("t", true, "", "y");
        Assert.False(mark.ActiveSelf);
        _dots.UpdateGroup("t", "", "y");
        Assert.True(mark.ActiveSelf);
    }

    [Fact]
    public async Task The_event_switches_a_dot_and_clears_a_type()
    {
        var mark = Mark("mail", "", "");
        await EventSystem.Instance.Publish(new RedDotEvent("mail", true));
        Assert.True(mark.ActiveSelf);
        Assert.True(_dots.GetState("mail", "", ""));
        // The clear flag outweighs the other arguments: although the state is true and the id and
        // group are "x" and "y", the dot with the empty id goes dark.
        await EventSystem.Instance.Publish(new RedDotEvent("mail", true, "x", "y", clearAllIds: true));
        Assert.False(mark.ActiveSelf);
    }
}

public sealed class RedDotBindingTests : UITest
{
    [Fact]
    public async Task A_uis_marks_are_bound_when_it_wakes_and_pulse_while_their_dot_shows()
    {
        await Start();
        var page = await Create<TestPage>();
        await Show(page);
        // The test binds nothing itself, so a reaction to the "mail" switch below proves that the
        // page bound its mark on waking.
        var mark = page.binder!.GetRefComponent<RedDotUI>("mark")!;
        Assert.False(mark.SceneObject.ActiveSelf);
        RedDotComponent.Instance!.Set("mail", true, "", "");
        Assert.True(mark.SceneObject.ActiveInHierarchy);
        var pulse = mark.redDotAnimation!;
        Assert.NotNull(pulse.spawned_red_dot_animation);
        Assert.Equal("RedDotParent", mark.SceneObject.Parent!.Name);
        Host.Step(3);
        // A few frames in, the pulse is between its ends, so an alpha strictly inside 0 to 1 shows
        // that it is running.
        Assert.InRange(pulse.spawned_red_dot_canvas_group!.Alpha, 0.01f, 0.99f);
        RedDotComponent.Instance.Set("mail", false, "", "");
        Assert.False(mark.SceneObject.ActiveSelf);
        // Hiding the mark must drop the spawned animation and stop its tween, or the tween would
        // go on driving an object that is gone.
        Assert.Null(pulse.spawned_red_dot_animation);
        Assert.False(pulse.animationTween!.IsActive);
    }
}

public sealed class RedDotTableTests : UITest
{
    [Fact]
    public async Task The_red_dot_table_loads_its_rows_as_edges_of_the_type_graph()
    {
        await Start();
        // The table's Instance is read only after the load has succeeded.
        Assert.True(await Run(ConfigLoader.Load(77)));
        var table = Corvane.RedDotConfigCategory.Instance!;
        Assert.Same(table, Corvane.RedDotConfigCategory.Instance);
        Assert.Equal(("mail", "lobby"), (table.GetAll()[1].type, table.GetAll()[1].parentType));
        // Regist takes the parent first and the child second, the reverse of the row's pair as
        // compared above.
        foreach (var row in table.GetAll().Values)
            RedDotComponent.Instance!.Regist(row.parentType, row.type);
        RedDotComponent.Instance!.Set("friend", true, "", "");
        // "friend" is never linked to "lobby" by hand, so this holds only if the table's rows
        // connect them.
        Assert.True(RedDotComponent.Instance.GetState("lobby", "", ""));
    }
}
