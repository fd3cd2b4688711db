using Novaro;
using Novaro.Engine.UI;

namespace Corvane.Friend.View;

/// <summary>A player the add-friend window suggests.</summary>
public sealed record SuggestionParam(int Id, string Name, int Level, string TitleKey) : IUIParam;

/// <summary>
/// The add-friend window: it opens over the friend page with the blur cover and lists players the player may know,
/// each with a button that sends a friend request.
/// </summary>
[UIAlias("")]
public sealed class AddFriendWindow : Entity
{
    public bool suggestionsMade;

    /// <summary>The window holds one use of the layer blur sources while it is shown.</summary>
    public bool blurring;
}

[UILifeCycle(nameof(AddFriendWindow))]
public sealed class AddFriendWindowLifecycle : AuiBaseLifecycle<AddFriendWindow>
{
    private static readonly SuggestionParam[] s_suggestions =
    [
        new(20001, "Ilse Marrow", 31, "friend/title_mage"),
        new(20002, "唐雨桐", 46, "friend/title_archer"),
        new(20003, "Caspian Roe", 12, "friend/title_novice"),
    ];

    public override void Awake4Gen(UIBase self) =>
        UIButtons.Add(self, "close", () => UIComponent.Instance!.Close(self));

    public override Task AwakeAfterBinding(AddFriendWindow self)
    {
        self.suggestionsMade = false;
        self.blurring = false;
        return Task.CompletedTask;
    }

    public override async Task BeforeShow(AddFriendWindow self, IUIParam? param)
    {
        StartBlur(self);
        if (self.suggestionsMade)
            return;
        self.suggestionsMade = true;
        var container = self.GetParent<UIBase>()!;
        var list = UIButtons.Ref<VerticalLayoutGroup>(container, "suggestions").Transform;
        await container.CreateTpls<SuggestionItem>(list, s_suggestions, "suggestions", "");
    }

    public override Task AfterHide(AddFriendWindow self)
    {
        StopBlur(self);
        return Task.CompletedTask;
    }

    public override void Destroy(AddFriendWindow self) => StopBlur(self);

    /// <summary>Switches the layer blur sources on and shows the Page layer's blurred picture behind the dialog.</summary>
    private static void StartBlur(AddFriendWindow self)
    {
        if (self.blurring || Game.Scene.GetComponent<BlurComponent>() is not { } blur)
            return;
        self.blurring = true;
        var source = blur.EnableBlur(false);
        if (self.GetParent<UIBase>()?.binder?.blurBinder?.blur is { } image)
            image.source = source;
    }

    private static void StopBlur(AddFriendWindow self)
    {
        if (!self.blurring)
            return;
        self.blurring = false;
        Game.Scene.GetComponent<BlurComponent>()?.DisableBlur();
    }
}
