using Novaro.Engine.Scene;

namespace Novaro.Engine.UI;

/// <summary>
/// An on/off control; a click while interactable flips it. <see cref="Graphic"/> (the check mark) shows while
/// it is on.
/// </summary>
/// <remarks>
/// Changing the value with notification (a click, or <see cref="IsOn"/> set in code) first updates the value
/// and the <see cref="Group"/>, then raises <see cref="OnValueChanged"/> with the new value, then
/// <see cref="OnClick"/>. A group member switched off because this one switched on gets the same two
/// notifications first, inside the group update. Setting the value it already has raises nothing, and
/// <see cref="SetIsOnWithoutNotify"/> raises neither event. In a group that does not allow switching off, the
/// last toggle on stays on.
/// </remarks>
public class Toggle : Selectable, IPointerClickHandler, IClickableEvent
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The toggle's own click event, made with it; raised after the value-changed notification.</summary>
    public UIEvent OnClick { get; } = new();

    UIEvent IClickableEvent.onClick => OnClick;

    Scene.SceneObject IClickableEvent.sceneObject => SceneObject;

    /// <summary>The check mark shown while on.</summary>
    [TemplateField]
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ShowGraphic();
        }
    }

    [TemplateField]
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value)
                return;
            _group?.Unregister(this);
            _group = value;
            if (value is not null && IsActiveAndEnabled)
            {
                value.Register(this);
                if (_isOn)
                    value.NotifyToggleOn(this, sendCallback: true);
            }
        }
    }

    [TemplateField]
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, sendCallback: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, sendCallback: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.PointerId != Input.PointerInput.LeftButton && eventData.PointerId < 0)
            return;
        if (IsInteractable())
            IsOn = !IsOn;
    }

    internal void Set(bool value, bool sendCallback)
    {
        if (_isOn == value)
            return;
        _isOn = value;
        if (_group is not null && _group.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            if (_isOn || (!_group.AnyTogglesOn() && !_group.AllowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, sendCallback);
            }
        }
        ShowGraphic();
        if (_isOn != value && _isOn)
            return; // kept on by its group: the value did not change
        if (!sendCallback)
            return;
        OnValueChanged.Invoke(_isOn);
        OnClick.Invoke();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (_group is not null)
        {
            _group.Register(this);
            if (_isOn)
                _group.NotifyToggleOn(this, sendCallback: false);
        }
        ShowGraphic();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        _group?.Unregister(this);
    }

    private void ShowGraphic()
    {
        if (_graphic is { IsAlive: true } g)
            g.Enabled = _isOn;
    }
}
