using System.Numerics;
using Novaro.Engine.Scene;

namespace Novaro.Engine.UI;

/// <summary>
/// A bar whose handle covers <see cref="Size"/> of its track (the handle's parent) at <see cref="Value"/>
/// (0..1). Dragging the handle moves it; pressing the track outside the handle centres the handle there.
/// With <see cref="NumberOfSteps"/> above 1 the value snaps to that many steps. A new value raises
/// <see cref="OnValueChanged"/> (not <see cref="SetValueWithoutNotify"/>).
/// </summary>
public sealed class Scrollbar : SlidingControl, IBeginDragHandler
{
    private float _value;
    private float _size = 0.2f;
    private Vector2 _dragOffset;

    public UIEvent<float> OnValueChanged { get; } = new();

    [TemplateField]
    public RectTransform? HandleRect { get; set; }

    [TemplateField]
    public int NumberOfSteps { get; set; }

    [TemplateField]
    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    [TemplateField]
    public float Size
    {
        get => _size;
        set
        {
            _size = Math.Clamp(value, 0, 1);
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable() || HandleRect is not { } handle)
            return;
        _dragOffset = Vector2.Zero;
        if (handle.ContainsScreenPoint(eventData.Position, eventData.PressEventCamera))
        {
            // Grabbed the handle: keep the grab point under the pointer while dragging.
            if (handle.ScreenPointToLocal(eventData.Position, eventData.PressEventCamera, out var local))
                _dragOffset = local - handle.Rect.Center;
            return;
        }
        MoveTo(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    protected override void MoveTo(PointerEventData eventData)
    {
        if (HandleRect?.ParentRect is not { } track || !track.ScreenPointToLocal(eventData.Position, eventData.PressEventCamera, out var local))
            return;
        var r = track.Rect;
        var axis = Axis;
        var length = (axis == 0 ? r.Width : r.Height) * (1 - _size);
        if (length <= 0)
            return;
        var handleStart = (axis == 0 ? local.X - _dragOffset.X - r.X : local.Y - _dragOffset.Y - r.Y) - (axis == 0 ? r.Width : r.Height) * _size / 2;
        var t = Math.Clamp(handleStart / length, 0, 1);
        Value = Reversed ? 1 - t : t;
    }

    private void Set(float value, bool notify)
    {
        var v = Math.Clamp(value, 0, 1);
        if (NumberOfSteps > 1)
            v = MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
        if (v == _value)
        {
            UpdateVisuals();
            return;
        }
        _value = v;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(_value);
    }

    protected override void UpdateVisuals()
    {
        if (!IsAlive || HandleRect is not { IsAlive: true } handle)
            return;
        var axis = Axis;
        var start = _value * (1 - _size);
        if (Reversed)
            start = 1 - _size - start;
        var min = Vector2.Zero;
        var max = Vector2.One;
        SetAxis(ref min, axis, start);
        SetAxis(ref max, axis, start + _size);
        handle.AnchorMin = min;
        handle.AnchorMax = max;
    }
}
