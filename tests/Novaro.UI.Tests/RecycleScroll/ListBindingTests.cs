using System.Numerics;
using Novaro.Engine.UI;

namespace Novaro.UI.Tests.RecycleScroll;

/// <summary>A class without an alias entry: no template can be made of it.</summary>
public sealed class UnaliasedItem : Entity;

/// <summary>
/// A vertical recycling list of 100 items (a 200 × 300 view, so six show) inside a page, bound to
/// <see cref="ListItemTpl"/> templates of the page made through the real template service; the refresh callback
/// names each item's object after the index whose parameter it got.
/// </summary>
public sealed class ListBindingTests : UITest
{

    private const string Group = "items";

    private UIBase _page = null!;
    private RecycleScrollRectBase _list = null!;
    private RectTransform _content = null!;

    /// <summary>The indices whose parameter was asked for, in order.</summary>
    private readonly List<int> _asked = [];

    private async Task Setup(int totalCount = 100)
    {
        await Start();
        _page = await Create<TestPage>();
        await Show(_page);
        (_list, _content) = MakeList(totalCount);
        Bind();
    }

    private (RecycleScrollRectBase List, RectTransform Content) MakeList(int totalCount)
    {
        var made = ListScene.MakeList(_page.sceneObject!.Transform, totalCount: totalCount);
        made.List.SceneObject.SetActive(true);
        Host.Step();
        return made;
    }

    private void Bind() => Bind(_list);

    private void Bind(RecycleScrollRectBase list) => list.Init(_page, index =>
    {
        _asked.Add(index);
        return new OpenParamInt(index);
    }, Refresh, typeof(ListItemTpl), Group);

    private static Task Refresh(Entity ui, IUIParam? param)
    {
        ui.GetParent<UIBase>()!.sceneObject!.Name = "item " + ((OpenParamInt)param!).value;
        return Task.CompletedTask;
    }

    private Novaro.RecycleScroll Binding => _page.GetComponent<RecycleScrollComponent>()!.scrolls[_list];

    private List<UITemplate> Templates => _page.tpls.TryGetValue(Group, out var list) ? list : [];

    private List<int> Shown() => [.. _content.SceneObject.Children.Select(c => int.Parse(c.Name["item ".Length..]))];

    /// <summary>Every template's object is shown in the content or parked, inactive, under the list's object.</summary>
    private void AssertEveryObjectShownOrParked()
    {
        var binding = Binding;
        foreach (var template in Templates)
        {
            var go = template.sceneObject!;
            Assert.Same(template.ui, binding.goUIMap[go]);
            if (go.Parent == _content.SceneObject)
                Assert.True(go.ActiveSelf);
            else
            {
                Assert.Same(_list.SceneObject, go.Parent);
                Assert.False(go.ActiveSelf);
                Assert.Contains(go, binding.pool);
            }
        }
        Assert.Equal(Templates.Count, binding.goUIMap.Count);
    }

    /// <summary>Flings the list for <paramref name="frames"/> frames at <paramref name="speed"/> units a second (positive: towards the end).</summary>
    private void Fling(float speed, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _list.velocity = new Vector2(0, speed);
            Host.Step();
        }
    }

    [Fact]
    public async Task A_refill_right_after_binding_makes_one_template_per_visible_index_in_index_order()
    {
        await Setup();
        await Run(_list.RefillFromStart());

        // Each line is one batch: its parameter for the template, then again for the refresh of the object shown.
        Assert.Equal(Enumerable.Range(0, 6).SelectMany(i => new[] { i, i }), _asked);
        Assert.Equal(Enumerable.Range(0, 6), Shown());
        Assert.Equal(6, Templates.Count);
        // The object shown for index i is the template made with index i's parameter.
        foreach (var child in _content.SceneObject.Children)
        {
            var template = (UITemplate)Binding.goUIMap[child].Parent!;
            Assert.Equal(child.Name, "item " + ((OpenParamInt)template.openParam!).value);
        }
        AssertEveryObjectShownOrParked();
    }

    [Fact]
    public async Task Scrolling_back_and_forth_makes_each_template_once_and_fills_reused_objects_with_their_new_index()
    {
        await Setup();
        await Run(_list.RefillFromStart());
        Fling(3000, 40);
        Assert.True(_list.ItemTypeStart > 20, $"window at {_list.ItemTypeStart}");
        Assert.Equal(Enumerable.Range(_list.ItemTypeStart, _list.ItemTypeEnd - _list.ItemTypeStart), Shown());
        var made = Templates.Count;
        Assert.InRange(made, 6, 10);
        AssertEveryObjectShownOrParked();

        Fling(-3000, 60);
        Host.Step(60);
        Assert.Equal(0, _list.ItemTypeStart);
        Assert.Equal(Enumerable.Range(0, _list.ItemTypeEnd), Shown());
        Assert.Equal(made, Templates.Count);
        AssertEveryObjectShownOrParked();
    }

    [Fact]
    public async Task Refresh_parks_the_surplus_and_a_larger_count_reuses_the_parked_objects()
    {
        await Setup();
        await Run(_list.RefillFromStart());
        _list.totalCount = 3;
        await Run(_list.Refresh());
        Assert.Equal([0, 1, 2], Shown());
        Assert.Equal(3, Binding.pool.Count);
        AssertEveryObjectShownOrParked();

        _list.totalCount = 50;
        await Run(_list.Refresh());
        Host.Step(3);
        Assert.Equal(Enumerable.Range(0, 6), Shown());
        Assert.Equal(6, Templates.Count);
        Assert.Empty(Binding.pool);
    }

    [Fact]
    public async Task Destroying_the_owning_UI_unbinds_the_list_and_stops_it()
    {
        await Setup();
        await Run(_list.RefillFromStart());
        Fling(3000, 10);
        var objects = Templates.Select(t => t.sceneObject!).ToList();
        _list.velocity = new Vector2(0, 3000);
        await Run(UI.Close(_page));

        Assert.Null(_list.get_object);
        Assert.Null(_list.return_object);
        Assert.Null(_list.index_changed);
        Assert.Equal(Vector2.Zero, _list.velocity);
        Assert.All(objects, go => Assert.False(go.IsAlive));
        Assert.False(UI.uiBases.ContainsKey(nameof(ListItemTpl)) && UI.uiBases[nameof(ListItemTpl)].Count > 0);
    }

    [Fact]
    public async Task A_failing_template_batch_fails_the_refill_and_leaves_the_window_empty()
    {
        await Setup();
        _list.Init(_page, index => new OpenParamInt(index), Refresh, typeof(UnaliasedItem), Group);
        var refill = _list.RefillFromStart();
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => Run(refill));
        Assert.Equal("[UI] UnaliasedItem is not mark UIAlias! Check your code!", failure.Message);
        Assert.Equal((0, 0), (_list.ItemTypeStart, _list.ItemTypeEnd));
        Assert.Empty(_content.SceneObject.Children);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the entity from the pool binds another list before the batch is made
    public async Task A_binding_that_goes_while_its_templates_are_made_fills_nothing_and_destroys_them(bool bindAnother)
    {
        await Setup();
        var refill = _list.RefillFromStart(); // its first template takes frames to make
        Assert.False(refill.IsCompleted);
        var binding = Binding;
        _page.RemoveComponent<RecycleScrollComponent>();
        RecycleScrollRectBase? other = null;
        if (bindAnother)
        {
            (other, _) = MakeList(100);
            Bind(other);
        }
        await Run(refill);
        Host.Step(10);

        Assert.Empty(_content.SceneObject.Children);
        Assert.Empty(Templates);
        if (other is not null)
        {
            var otherBinding = _page.GetComponent<RecycleScrollComponent>()!.scrolls[other];
            Assert.Empty(otherBinding.goUIMap);
            Assert.Empty(otherBinding.pool);
        }
        Assert.Empty(binding.goUIMap);
    }
    [Fact]
    public async Task A_stepping_scroll_back_to_the_start_of_a_long_list_makes_only_what_the_view_holds()
    {
        await Setup(10_000);
        await Run(_list.RefillFromStart());
        await Run(_list.ScrollToCell(9_994, 0));
        var made = Templates.Count;

        // Each template batch takes frames, so the content moves on while the window catches up.
        await Run(_list.ScrollToCellWithinTime(0, 0.45f), maxFrames: 600);
        Assert.Equal(0, _list.ItemTypeStart);
        Assert.Equal(Enumerable.Range(0, _list.ItemTypeEnd), Shown());
        Assert.InRange(Templates.Count, made, made + 3);
        AssertEveryObjectShownOrParked();
    }
}
