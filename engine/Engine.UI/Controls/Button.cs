namespace Novaro.Engine.UI;

/// <summary>
/// A push button: a left click (press and release on it without a drag) raises <see cref="OnClick"/> while
/// the button is interactable. Listeners run in the order they were added (see <see cref="UIEvent"/>).
/// </summary>
public class Button : Selectable, IPointerClickHandler, IClickableEvent
{
    public UIEvent OnClick { get; } = new();

    UIEvent IClickableEvent.onClick => OnClick;

    Scene.SceneObject IClickableEvent.sceneObject => SceneObject;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.PointerId != Input.PointerInput.LeftButton && eventData.PointerId < 0)
            return;
        if (IsInteractable())
            OnClick.Invoke();
    }
}
