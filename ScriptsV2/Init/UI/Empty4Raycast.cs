using Novaro.Engine.Scene;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>
/// An invisible click target: it draws nothing but catches pointer hits over its rectangle while
/// <see cref="Graphic.RaycastTarget"/> is on, and raises <see cref="onClick"/> for a click. With
/// <see cref="_through_raycast"/> set the click also goes on to the first other object under the pointer.
/// </summary>
public sealed class Empty4Raycast : Graphic, IPointerClickHandler, IClickableEvent
{
    /// <summary>Pass a click on to what lies beneath.</summary>
    public bool _through_raycast;

    public UIEvent onClick { get; } = new();

    public SceneObject sceneObject => SceneObject;

    public void OnPointerClick(PointerEventData eventData)
    {
        onClick.Invoke();
        if (!_through_raycast)
            return;
        var hits = new List<RaycastResult>();
        UIRuntime.Current.RaycastAll(eventData.Position, hits);
        foreach (var hit in hits)
        {
            if (ReferenceEquals(hit.SceneObject, SceneObject))
                continue;
            ExecuteEvents.ExecuteHierarchy(hit.SceneObject, eventData, ExecuteEvents.PointerClick);
            break;
        }
    }

    protected override void Populate(GraphicDrawer drawer)
    {
    }
}
