using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;

namespace Novaro.Engine.UI;

/// <summary>
/// Base of the controls: an <see cref="Interactable"/> switch (combined with the canvas groups above), and a
/// colour tint of <see cref="TargetGraphic"/> for its state (normal, pressed, disabled).
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private bool _pressed;

    [TemplateField]
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>The graphic tinted for the state; the object's own graphic when not set.</summary>
    [TemplateField]
    public Graphic? TargetGraphic { get; set; }

    [TemplateField]
    public ColorRgba NormalColor { get; set; } = ColorRgba.White;

    [TemplateField]
    public ColorRgba PressedColor { get; set; } = new(200, 200, 200);

    [TemplateField]
    public ColorRgba DisabledColor { get; set; } = new(200, 200, 200, 128);

    /// <summary>True when the control reacts: enabled, interactable and not under a group that forbids interaction.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.PointerId != Input.PointerInput.LeftButton && eventData.PointerId < 0)
            return;
        _pressed = IsInteractable();
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyTint();
    }

    protected override void OnAwake()
    {
        TargetGraphic ??= SceneObject.GetComponent<Graphic>();
        ApplyTint();
    }

    protected override void OnEnabled() => ApplyTint();

    protected override void OnDisabled()
    {
        _pressed = false;
        ApplyTint();
    }

    protected void ApplyTint()
    {
        if (TargetGraphic is not { } g)
            return;
        g.StateTint = !_interactable ? DisabledColor : _pressed ? PressedColor : NormalColor;
    }
}
