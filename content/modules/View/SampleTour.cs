using System.Numerics;
using Corvane.Friend;
using Corvane.Friend.View;
using Novaro;
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;
using Novaro.Engine.Tasks;
using Novaro.Engine.UI;
using Novaro.Engine.UI.Animation;

namespace Corvane;

/// <summary>
/// A walk through the sample game's screens with real pointer input (moves, clicks, the wheel), for unattended runs
/// and the end-to-end tests; it runs only when the environment variable <see cref="Variable"/> names a tour:
/// <list type="bullet">
/// <item>"page": the friend page stays as it opened (no guided flow);</item>
/// <item>"window": the add-friend window opens over the friend page with the blur cover, its dialog pops in, and one
/// request goes out;</item>
/// <item>"scroll": the wheel turns over the friend list;</item>
/// <item>"last": the list jumps to the last friend;</item>
/// <item>"profile": the first friend's profile is pushed on the page stack;</item>
/// <item>"full": a friend's profile is pushed, the next friend's on top of it, back pops to the first and back again
/// closes it; the window opens, sends a request and closes; the online tab, a jump to the last friend, the wheel, a
/// drag of the list and a press on the scrollbar's track.</item>
/// </list>
/// Every step logs a "[Tour]" line with what the UI framework reports afterwards.
/// </summary>
public static class SampleTour
{
    public const string Variable = "NOVARO_SAMPLE_TOUR";

    /// <summary>Wheel notches a scroll step turns.</summary>
    public const int Notches = 8;

    private const int MaxFrames = 900;

    /// <summary>Runs the tour the environment names, if any; answers whether one was named.</summary>
    public static async Task<bool> RunIfAsked()
    {
        var tour = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(tour))
            return false;
        Log.Info("[Tour] " + tour);
        switch (tour)
        {
            case "page":
                break;
            case "window":
                await Window(closeAfter: false);
                break;
            case "scroll":
                await Scroll();
                break;
            case "last":
                await JumpToLast();
                break;
            case "profile":
                await PushProfile();
                break;
            case "full":
                await Profiles();
                await Window(closeAfter: true);
                await Tabs();
                await Scroll();
                await Drag();
                await PressScrollbar();
                break;
            default:
                Log.Warning("[Tour] no tour called " + tour + " (page, window, scroll, last, profile or full)");
                return true;
        }
        Log.Info("[Tour] done");
        return true;
    }

    private static UIComponent UI => UIComponent.Instance!;

    private static FriendPage Page => Newest<FriendPage>() ?? throw new InvalidOperationException("[Tour] the friend page is not open");

    /// <summary>The Active UI of class <typeparamref name="T"/> registered last, if any.</summary>
    private static T? Newest<T>() where T : Entity
    {
        using var found = ListComponent<Entity>.Create();
        UI.GetAllByName(typeof(T).Name, found);
        return found.Count > 0 ? (T)found.List[^1] : null;
    }

    private static int Count<T>() where T : Entity
    {
        using var found = ListComponent<Entity>.Create();
        UI.GetAllByName(typeof(T).Name, found);
        return found.Count;
    }

    private static UIBase ContainerOf(Entity ui) => (UIBase)ui.Parent!;

    private static async Task PushProfile()
    {
        var row = Page.list.content!.SceneObject.Children.First(c => c.ActiveSelf);
        await Click(row.Find("Profile")!);
        await Until(() => Newest<FriendDetailPage>() is { profile.Depth: 1 } && Count<MatchEntry>() == FriendDetailPageLifecycle.Matches, "the first profile");
        Log.Info($"[Tour] pushed {UI.Peak()}: {Newest<FriendDetailPage>()!.profile!.Friend.Name}");
    }

    private static async Task Profiles()
    {
        await PushProfile();
        await Click(Clickable(Newest<FriendDetailPage>()!, "next"));
        await Until(() => Newest<FriendDetailPage>() is { profile.Depth: 2 }, "the second profile");
        Log.Info($"[Tour] pushed {UI.Peak()} on top: {Newest<FriendDetailPage>()!.profile!.Friend.Name}");
        await Click(Clickable(Newest<FriendDetailPage>()!, "back"));
        await Until(() => Newest<FriendDetailPage>() is { profile.Depth: 1 } && Count<FriendDetailPage>() == 1, "the pop");
        Log.Info($"[Tour] popped back to {UI.Peak()}: {Newest<FriendDetailPage>()!.profile!.Friend.Name}");
        await Click(Clickable(Newest<FriendDetailPage>()!, "back"));
        await Until(() => Count<FriendDetailPage>() == 0 && UI.Peak() == "", "the close");
        Log.Info("[Tour] closed the last profile; the friend page shows again");
    }

    private static async Task Window(bool closeAfter)
    {
        var page = Page;
        await Click(Clickable(page, "add"));
        await Until(() => Newest<AddFriendWindow>() is not null && Count<SuggestionItem>() > 0, "the add-friend window");
        var window = ContainerOf(Newest<AddFriendWindow>()!);
        var cover = window.binder!.blurBinder!;
        Log.Info($"[Tour] opened {window.componentName} over {ContainerOf(page).componentName}: blur cover {(cover.SceneObject.ActiveInHierarchy && cover.blur!.SceneObject.ActiveSelf ? "on" : "off")}");
        // Clicks aim at where the dialog stands, so let its intro end first.
        var dialog = window.sceneObject!.Find("Dialog")!;
        var pop = dialog.GetComponent<UIAnimator>()!;
        await Until(() => !pop.IsPlaying, "the dialog's intro");
        Log.Info($"[Tour] the dialog popped in with {dialog.GetComponent<Pelloq.UScaleAnimationStep>()!.StepTitleDisplay} to scale {dialog.Transform.LocalScale.X:0.##}");
        var suggestion = Newest<SuggestionItem>()!;
        await Click(Clickable(suggestion, "send"));
        await Until(() => page.requestsSent > 0, "the request reaching the friend page");
        Log.Info($"[Tour] the friend page heard {page.requestsSent} request: \"{page.requests.Text}\"");
        if (!closeAfter)
            return;
        await Click(Clickable(Newest<AddFriendWindow>()!, "close"));
        await Until(() => Newest<AddFriendWindow>() is null, "the window closing");
        Log.Info("[Tour] closed the window");
    }

    private static async Task Tabs()
    {
        var page = Page;
        await Click(page.tabs[(int)FriendFilter.Online].SceneObject);
        await Until(() => page.filter == FriendFilter.Online, "the online tab");
        await Frames(10);
        Log.Info($"[Tour] online tab: {page.list.totalCount} friends");
        await JumpToLast();
        await Click(page.tabs[(int)FriendFilter.All].SceneObject);
        await Until(() => page.filter == FriendFilter.All, "the all tab");
        await Frames(10);
    }

    private static async Task JumpToLast()
    {
        var page = Page;
        await Click(Clickable(page, "last"));
        await Until(() => page.list.GetLastItem(out _) >= page.shown.Count - 1, "the jump to the last friend");
        await Frames(30);
        FriendPageLifecycle.ShowPosition(page);
        Log.Info($"[Tour] jumped to the last friend: {page.position.Text}");
    }

    private static async Task Scroll()
    {
        var page = Page;
        var before = page.list.GetFirstItem(out _);
        EngineContext.Current.Pointer.Move(ScreenPointOf(page.list.SceneObject));
        for (var i = 0; i < Notches; i++)
        {
            EngineContext.Current.Pointer.ScrollWheel(new Vector2(0, -1));
            await Frames(2);
        }
        await Frames(20);
        var rows = page.list.content!.SceneObject.Children.Count(c => c.ActiveSelf);
        Log.Info($"[Tour] scrolled from friend {before + 1} to {page.list.GetFirstItem(out _) + 1}; {rows} rows have objects for {page.list.totalCount} friends");
    }

    /// <summary>Drags the list up by half its height over a dozen frames, as a finger would.</summary>
    private static async Task Drag()
    {
        var page = Page;
        var before = page.list.GetFirstItem(out _);
        var pointer = EngineContext.Current.Pointer;
        var start = ScreenPointOf(page.list.SceneObject) - new Vector2(0, 120);
        pointer.Move(start);
        pointer.Press();
        await Frames(1);
        for (var i = 1; i <= 12; i++)
        {
            pointer.Move(start + new Vector2(0, 20 * i));
            await Frames(1);
        }
        pointer.Release();
        await Frames(40);
        Log.Info($"[Tour] dragged from friend {before + 1} to {page.list.GetFirstItem(out _) + 1}");
    }

    /// <summary>Presses the scrollbar's track three quarters down: the handle centres there and the list follows.</summary>
    private static async Task PressScrollbar()
    {
        var page = Page;
        var track = (RectTransform)page.list.verticalScrollbar!.Transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        track.GetWorldCorners(corners);
        var at = corners[0] + (corners[1] - corners[0]) * 0.25f + (corners[3] - corners[0]) * 0.5f;
        var camera = track.SceneObject.GetComponentInParent<Canvas>()!.RootCanvas.WorldCamera!;
        var point = camera.WorldToScreenPoint(at);
        EngineContext.Current.Pointer.Click(new Vector2(point.X, point.Y));
        await Frames(20);
        FriendPageLifecycle.ShowPosition(page);
        Log.Info($"[Tour] pressed the scrollbar three quarters down: {page.position.Text}");
    }

    private static SceneObject Clickable(Entity ui, string name) =>
        ContainerOf(ui).binder!.TryGetClickable(name, out var clickable) ? clickable!.sceneObject : throw new InvalidOperationException("[Tour] no clickable " + name);

    /// <summary>Clicks the middle of <paramref name="target"/> as the mouse would, then lets the UI answer.</summary>
    private static async Task Click(SceneObject target)
    {
        EngineContext.Current.Pointer.Click(ScreenPointOf(target));
        await Frames(3);
    }

    private static Vector2 ScreenPointOf(SceneObject target)
    {
        var rect = (RectTransform)target.Transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var middle = (corners[0] + corners[2]) / 2;
        var camera = target.GetComponentInParent<Canvas>()?.RootCanvas.WorldCamera;
        if (camera is null)
            return new Vector2(middle.X, middle.Y);
        var screen = camera.WorldToScreenPoint(middle);
        return new Vector2(screen.X, screen.Y);
    }

    private static Task Frames(int count) => FrameTasks.Frames(count);

    private static async Task Until(Func<bool> condition, string what)
    {
        for (var i = 0; !condition(); i++)
        {
            if (i == MaxFrames)
                throw new TimeoutException("[Tour] waited in vain for " + what);
            await FrameTasks.NextFrame();
        }
    }
}
