using System.Numerics;
using Novaro.Engine.Scene;

namespace Novaro.Engine.UI;

/// <summary>
/// Base of the controls that move along one axis (<see cref="Slider"/>, <see cref="Scrollbar"/>): a
/// <see cref="Direction"/>, dragging from the first movement (no threshold), and visuals refreshed when enabled.
/// </summary>
public abstract class SlidingControl : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [TemplateField]
    public SlideDirection Direction { get; set; } = SlideDirection.LeftToRight;

    /// <summary>0 for a horizontal direction, 1 for a vertical one.</summary>
    protected int Axis => Direction is SlideDirection.LeftToRight or SlideDirection.RightToLeft ? 0 : 1;

    /// <summary>True when values grow leftwards or downwards.</summary>
    protected bool Reversed => Direction is SlideDirection.RightToLeft or SlideDirection.TopToBottom;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
            MoveTo(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    /// <summary>Follows the pointer of a press or drag.</summary>
    protected abstract void MoveTo(PointerEventData eventData);

    protected abstract void UpdateVisuals();

    protected override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    internal static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
            v.X = value;
        else
            v.Y = value;
    }
}
