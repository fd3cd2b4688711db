namespace Novaro.UI.Tests;

public sealed class OpenCloseTests : UITest
{
    private static readonly Dictionary<string, int> PagesPool = new() { ["pages"] = 4 };

    private static UIBase ContainerOf(Entity ui) => (UIBase)ui.Parent!;

    [Fact]
    public async Task Open_shows_the_ui_under_its_layer_root_and_close_unregisters_hides_and_disposes_it()
    {
        await Start();
        var ui = await Run(UI.Open<TestPage>(new OpenParamInt(3)));
        var container = ContainerOf(ui);
        var instance = container.sceneObject!;
        Assert.Equal(UILifeCycleState.Active, container.state);
        Assert.Same(Life.uiLayers[UILayer.Page].SceneObject, instance.Parent);
        Assert.True(instance.ActiveInHierarchy);
        Assert.Equal(3, ((OpenParamInt)container.openParam!).value);
        Assert.Same(container, UI.uiBases[nameof(TestPage)][container.InstanceId]);
        Assert.False(container.token.IsCancellationRequested);
        Assert.True(UI.IsOpening<TestPage>());
        var token = container.token;
        Trace.Calls.Clear();
        await Run(UI.Close(container));
        Assert.True(container.IsDisposed);
        Assert.True(ui.IsDisposed);
        Assert.True(token.IsCancellationRequested);
        Assert.False(UI.uiBases.ContainsKey(nameof(TestPage)));
        // No LRU group: the instance is destroyed.
        StepUntil(() => !instance.IsAlive);
        Assert.Equal(["TestPage.BeforeHide", "TestPage.AfterHide", "event UIHide TestPage Page", "TestPage.Destroy TestPage"], Trace.Calls);
        await Run(UI.Close(container));
    }

    [Fact]
    public async Task A_closed_ui_comes_back_from_its_lru_group_in_a_fresh_container()
    {
        await Start(PagesPool);
        var first = ContainerOf(await Run(UI.Open<LruPage>(new OpenParamInt(1))));
        var instance = first.sceneObject!;
        var clicks = 0;
        Trace.Clicks[nameof(LruPage)] = _ =>
        {
            clicks++;
            return Task.CompletedTask;
        };
        await Run(UI.Close(first));
        Assert.True(instance.IsAlive);
        Assert.False(instance.ActiveSelf);
        Assert.Same(AssetPackageComponent.Instance!.pool_root!.SceneObject, instance.Parent);
        Trace.Calls.Clear();
        var second = ContainerOf(await Run(UI.Open<LruPage>(new OpenParamInt(2))));
        Assert.Same(instance, second.sceneObject);
        Assert.Same(Life.uiLayers[UILayer.Page].SceneObject, instance.Parent);
        Assert.True(instance.ActiveInHierarchy);
        Assert.Equal(UILifeCycleState.Active, second.state);
        Assert.Equal(2, ((OpenParamInt)second.openParam!).value);
        Assert.Contains("LruPage.param 2", Trace.Calls);
        Assert.Single(UI.uiBases[nameof(LruPage)]);
        // The buttons were registered again, replacing the first container's listener.
        ((Novaro.Engine.UI.IClickableEvent)second.binder!.GetRefComponent<Novaro.Engine.UI.Button>("ok")!).onClick.Invoke();
        StepUntil(() => clicks > 0);
        Host.Step(3);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(nameof(NoLruPage), "pages")]
    [InlineData(nameof(DefaultLruPage), null)]
    public async Task Without_a_pooled_group_every_open_makes_a_new_instance_and_close_destroys_it(string name, string? uiLru)
    {
        await Start(PagesPool, uiLru);
        var first = ContainerOf(await Run(UI.Open(name, null)));
        var instance = first.sceneObject!;
        await Run(UI.Close(first));
        StepUntil(() => !instance.IsAlive);
        var second = ContainerOf(await Run(UI.Open(name, null)));
        Assert.NotSame(instance, second.sceneObject);
    }

    [Fact]
    public async Task The_default_group_parks_uis_without_a_group_of_their_own()
    {
        await Start(PagesPool, "pages");
        var first = ContainerOf(await Run(UI.Open<DefaultLruPage>(null)));
        var instance = first.sceneObject!;
        await Run(UI.Close(first));
        var second = ContainerOf(await Run(UI.Open<DefaultLruPage>(null)));
        Assert.Same(instance, second.sceneObject);
    }
}
