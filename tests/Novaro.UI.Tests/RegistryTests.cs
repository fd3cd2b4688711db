/*
 * Checks what the UI registry knows about classes and containers: aliases and LRU settings taken
 * from registered types, queries by state and layer, template names and canvases, cancellation
 * tokens and the canvas scaler. Each test calls Start first and then creates what it needs.
 * Instead of running show or close steps, the tests assign state, cts or the screen size directly
 * to reach the case they want.
 */
namespace Novaro.UI.Tests;

public sealed class RegistryTests : UITest
{
    [Fact]
    public async Task The_registry_files_classes_by_their_own_alias_and_inherited_lru_settings()
    {
        await Start();
        Register(typeof(AliasedPage), typeof(InheritsAlias), typeof(EmptyLru), typeof(TestPage));
        // The component is added after the types are registered, and its name and LRU maps hold
        // them at once. It also becomes UIComponent.Instance, as the last assertion shows.
        var ui = Game.Scene.AddChild<UIComponent, UIComponentConfig>(new UIComponentConfig((_, _) => true));
        Assert.Equal("custom_asset", ui._ComponentName2AssetName(nameof(AliasedPage)));
        Assert.Equal(nameof(TestPage), ui._ComponentName2AssetName(nameof(TestPage)));
        // An alias counts only on the class that carries it, so a class that merely inherits one
        // has no type filed. The LRU name does pass down, which is why the next line finds "cards"
        // under the derived class.
        Assert.Null(ui._ComponentName2Type(nameof(InheritsAlias)));
        Assert.Equal("cards", ui.uibaseLruName[nameof(InheritsAlias)]);
        Assert.False(ui.uibaseLruName.ContainsKey(nameof(EmptyLru)));
        Assert.Contains(nameof(EmptyLru), ui.uibaseNoLru);
        Assert.Same(ui, UIComponent.Instance);
    }

    [Fact]
    public async Task Queries_filter_containers_by_state_and_layer()
    {
        await Start();
        var page = await Create<TestPage>();
        var window = await Create<WindowA>();
        var template = await CreateTemplate<TestTpl>(page);
        UILifeCycleState[] states = [UILifeCycleState.Deactive, UILifeCycleState.BeforeShow, UILifeCycleState.AfterShow, UILifeCycleState.Active, UILifeCycleState.BeforeHide, UILifeCycleState.AfterHide];
        foreach (var state in states)
        {
            page.state = state;
            Assert.Equal(state == UILifeCycleState.Active, UI.GetOne<TestPage>(false) is not null);
            // With true, the states on either side of Active count as well: in AfterShow this
            // query finds the page while the one above does not, and in BeforeShow neither does.
            Assert.Equal(state is UILifeCycleState.AfterShow or UILifeCycleState.Active or UILifeCycleState.BeforeHide, UI.GetOne(nameof(TestPage), true) is not null);
            Assert.Equal(state == UILifeCycleState.Active, UI.IsOpening(typeof(TestPage)));
        }
        Assert.Null(UI.GetOne("NoSuchUI", true));
        Assert.False(UI.IsOpening("NoSuchUI"));
        using var windows = ListComponent<UIBase>.Create();
        UI.GetAll(UILayer.Window, windows);
        Assert.Equal([window], windows.List);
        using var all = ListComponent<TestPage>.Create();
        // The loop left the page in AfterHide. It is still listed with only_active: false, whereas
        // GetAllByName below skips it until it is Active again.
        UI.GetAll(all, only_active: false);
        Assert.Single(all.List);
        using var byName = ListComponent<Entity>.Create();
        // An empty name adds nothing and does not throw.
        UI.GetAllByName("", byName);
        UI.GetAllByName(nameof(TestPage), byName);
        Assert.Empty(byName.List);
        page.state = UILifeCycleState.Active;
        UI.GetAllByName(nameof(TestPage), byName);
        Assert.Same(page.ui, Assert.Single(byName.List));
        // A template has no canvas of its own to set; reading it gives the owner's, as the next
        // test shows.
        Assert.Throws<NotImplementedException>(() => template.canvas = null);
    }

    [Fact]
    public async Task Templates_chain_their_names_and_use_their_owners_canvas()
    {
        await Start();
        var page = await Create<TestPage>();
        var outer = await CreateTemplate<TestTpl>(page, 0);
        var inner = await CreateTemplate<TestTpl>(outer, 2);
        // Each level adds its class name and index to its owner's nestedName: "TestPage", then
        // "TestPage/TestTpl/0", then "/TestTpl/2" on top.
        Assert.Equal("TestPage/TestTpl/0/TestTpl/2", inner.nestedName);
        Assert.Same(page.canvas, inner.canvas);
    }

    [Fact]
    public async Task A_container_without_a_cancellation_source_refuses_its_token_and_a_new_source_cancels_the_old()
    {
        await Start();
        var page = await Create<TestPage>();
        // Taken before the source is replaced, since page.token would afterwards come from the new
        // source.
        var old = page.token;
        page.cts = new CancellationTokenSource();
        Assert.True(old.IsCancellationRequested);
        page.cts = null;
        var failure = Assert.Throws<ArgumentNullException>(() => page.token);
        // The one-argument constructor of ArgumentNullException takes a parameter name, so the
        // text ends up in ParamName.
        Assert.Equal("TestPage destoryed!", failure.ParamName);
    }

    /// <summary>
    /// The ratio of height to width decides: 1920/1080 is about 1.78 and gives 1, 2400/1080 is
    /// about 2.22 and leaves 0.5, the value preset below, and the landscape screen at about 0.56
    /// gives 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1080, 2400, 0.5f)]
    [InlineData(1920, 1080, 1f)]
    public async Task Fixable_container_matches_the_height_unless_the_screen_is_twice_as_tall(int width, int height, float match)
    {
        await Start();
        var page = await Create<TestPage>();
        var scaler = page.canvas!.SceneObject.GetComponent<Novaro.Engine.UI.CanvasScaler>()!;
        scaler.MatchWidthOrHeight = 0.5f;
        Novaro.Engine.Hosting.EngineContext.Current.Screen.SetResolution(width, height, false);
        page.FixableContainer();
        Assert.Equal(match, scaler.MatchWidthOrHeight);
        page.ResetFixableContainer();
        // The reset goes to 0, not back to the 0.5 that was set before.
        Assert.Equal(0f, scaler.MatchWidthOrHeight);
    }
}
