/*
 * Checks the order in which the UI registry reaches containers of one class, and the order of
 * classes within a layer. A shared setup opens three OrderWindow containers, closes the first and
 * opens a fourth, so the tests expect the survivors as second, third, fourth. The lifecycle and
 * the event handler below write to one static list, OrderTrace.Calls, and the tests read the
 * sequence of hides and pings from it. The list is cleared before each test and again at the end
 * of the setup, so only the step under test is compared.
 */
namespace Novaro.UI.Tests;

/// <summary>
/// The registry acts on the oldest container still registered, also after a close has freed an entry: open a
/// window class three times, close the first, open a fourth, and every query, close and fan-out reaches the
/// second first and the fourth last.
/// </summary>
public sealed class RegistryOrderTests : UITest
{
    private static readonly Type[] s_fixtures = [typeof(OrderWindow), typeof(OrderWindowLifecycle), typeof(OrderPingHandler)];

    public RegistryOrderTests() => OrderTrace.Calls.Clear();

    /// <summary>
    /// The first closes before the fourth opens, so a registry that gave the freed entry to the
    /// newcomer would put the fourth ahead of the second and fail the callers.
    /// </summary>
    private async Task<(UIBase Second, UIBase Third, UIBase Fourth)> OpenThreeCloseFirstOpenFourth()
    {
        EventSystem.Instance.Add(new CodeModule("RegistryOrderTests", s_fixtures));
        await Start();
        var first = await Active();
        var second = await Active();
        var third = await Active();
        await Run(UI.Close(first));
        var fourth = await Active();
        // Closing the first window recorded a hide of its own, which must not appear in the lists
        // the callers compare.
        OrderTrace.Calls.Clear();
        return (second, third, fourth);
    }

    private async Task<UIBase> Active()
    {
        var container = await Create<OrderWindow>();
        // The state is set by hand instead of running a show, because GetOne with false and
        // IsOpening count a container only while it is Active.
        container.state = UILifeCycleState.Active;
        return container;
    }

    private static string Id(UIBase container) => container.InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public async Task Queries_and_visits_reach_the_oldest_container_first()
    {
        var (second, third, fourth) = await OpenThreeCloseFirstOpenFourth();

        Assert.Same(second.ui, UI.GetOne<OrderWindow>(false));
        Assert.Same(second.ui, UI.GetOne(nameof(OrderWindow), true));
        Assert.True(UI.IsOpening<OrderWindow>());
        using var all = ListComponent<OrderWindow>.Create();
        UI.GetAll(all, only_active: false);
        Assert.Equal([second.ui, third.ui, fourth.ui], all.List);

        Entity? visited = null;
        // The callback overwrites visited, so a visit that went on past the second container would
        // leave a later one here and fail.
        await Run(UIVisitor.VisitOne<OrderWindow>(ui => visited = ui));
        Assert.Same(second.ui, visited);
    }

    [Fact]
    public async Task The_event_fan_out_reaches_the_oldest_container_first()
    {
        var (second, third, fourth) = await OpenThreeCloseFirstOpenFourth();

        await Run(EventSystem.Instance.Publish(new OrderPing()));

        // The whole list is compared, so this also shows that the closed first window gets no ping
        // and that no survivor gets two.
        Assert.Equal(["ping " + Id(second), "ping " + Id(third), "ping " + Id(fourth)], OrderTrace.Calls);
    }

    [Fact]
    public async Task CloseOne_and_CloseAll_close_the_oldest_container_first()
    {
        var (second, third, fourth) = await OpenThreeCloseFirstOpenFourth();
        // A closed container goes back to the pool and loses its id: take them now.
        var (hideSecond, hideThird, hideFourth) = ("hide " + Id(second), "hide " + Id(third), "hide " + Id(fourth));

        await Run(UI.CloseOne(nameof(OrderWindow)));
        Assert.Equal([hideSecond], OrderTrace.Calls);
        Assert.Same(third.ui, UI.GetOne<OrderWindow>(false));

        OrderTrace.Calls.Clear();
        await Run(UI.CloseAll(UILayer.Window));
        Assert.Equal([hideThird, hideFourth], OrderTrace.Calls);
        // Once its last container is closed, the class loses its key in uiBases instead of keeping
        // an empty entry.
        Assert.False(UI.uiBases.ContainsKey(nameof(OrderWindow)));
    }

    [Fact]
    public async Task Classes_keep_their_order_after_one_of_them_leaves_the_registry()
    {
        EventSystem.Instance.Add(new CodeModule("RegistryOrderTests", s_fixtures));
        await Start();
        var a = await Create<WindowA>();
        var b = await Create<WindowB>();
        await Run(UI.Close(a));
        var order = await Create<OrderWindow>();
        var again = await Create<WindowA>();

        using var windows = ListComponent<UIBase>.Create();
        UI.GetAll(UILayer.Window, windows);
        // WindowA left the registry with its only container, so on reopening it is filed behind
        // the classes that stayed: WindowB, OrderWindow, WindowA.
        Assert.Equal([b, order, again], windows.List);
    }
}

internal static class OrderTrace
{
    public static readonly List<string> Calls = [];
}

[UIAlias("TestWindow")] public sealed class OrderWindow : Entity;

[UILifeCycle(nameof(OrderWindow))]
public sealed class OrderWindowLifecycle : AuiBaseLifecycle<OrderWindow>
{
    public override void Awake4Gen(UIBase self)
    {
    }

    public override Task BeforeHide(OrderWindow self)
    {
        // The parent of a UI entity is its container, so this gives the same number as Id does in
        // the tests. It is read during the hide, while the container still has its id.
        OrderTrace.Calls.Add("hide " + self.Parent!.InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Task.CompletedTask;
    }
}

public readonly struct OrderPing;

internal sealed class OrderPingHandler : AUIEvent<OrderWindow, OrderPing>
{
    protected override Task Run(OrderWindow ui, OrderPing args)
    {
        OrderTrace.Calls.Add("ping " + ui.Parent!.InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Task.CompletedTask;
    }
}
