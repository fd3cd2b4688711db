using System.Numerics;

namespace Novaro.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked by pressing or dragging along its
/// rectangle (the handle's parent when there is a handle). <see cref="FillRect"/> stretches from the start to
/// the value and <see cref="HandleRect"/> sits at it (both by their anchors). Setting <see cref="Value"/> to a
/// new value raises <see cref="OnValueChanged"/>; <see cref="SetValueWithoutNotify"/> does not.
/// </summary>
public sealed class Slider : SlidingControl
{
    private float _min;
    private float _max = 1;
    private float _value;
    private bool _wholeNumbers;

    public UIEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, true);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction from <see cref="MinValue"/> to <see cref="MaxValue"/>.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0 : Math.Clamp((_value - _min) / (_max - _min), 0, 1);
        set => Value = _min + (_max - _min) * value;
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
            MoveTo(eventData);
    }

    private void Set(float value, bool notify)
    {
        var clamped = Math.Clamp(value, MathF.Min(_min, _max), MathF.Max(_min, _max));
        if (_wholeNumbers)
            clamped = MathF.Round(clamped);
        if (clamped == _value)
        {
            UpdateVisuals();
            return;
        }
        _value = clamped;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(_value);
    }

    protected override void MoveTo(PointerEventData eventData)
    {
        var area = HandleRect?.ParentRect ?? FillRect?.ParentRect ?? (RectTransform)Transform;
        if (!area.ScreenPointToLocal(eventData.Position, eventData.PressEventCamera, out var local))
            return;
        var r = area.Rect;
        var t = Axis == 0 ? (local.X - r.X) / r.Width : (local.Y - r.Y) / r.Height;
        if (float.IsNaN(t))
            return;
        t = Math.Clamp(t, 0, 1);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    protected override void UpdateVisuals()
    {
        if (!IsAlive)
            return;
        var n = NormalizedValue;
        var axis = Axis;
        if (FillRect is { IsAlive: true } fill)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed)
                SetAxis(ref min, axis, 1 - n);
            else
                SetAxis(ref max, axis, n);
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (HandleRect is { IsAlive: true } handle)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var at = Reversed ? 1 - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }
}
