using Novaro.Engine.Scene;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>
/// An invisible click target: a raycast target that draws nothing. With <see cref="_through_raycast"/> it passes
/// every click on, after raising its own <see cref="onClick"/>, to the first object beneath it, and to that
/// object's click handlers only (not its parents').
/// </summary>
public sealed class Empty4Raycast : Graphic, IClickableEvent, IPointerClickHandler
{
    /// <summary>Pass every click on to the object beneath.</summary>
    public bool _through_raycast;

    private readonly List<RaycastResult> _results = [];

    public UIEvent onClick { get; } = new();

    public SceneObject sceneObject => SceneObject;

    public void OnPointerClick(PointerEventData eventData)
    {
        onClick.Invoke();
        if (!_through_raycast)
            return;
        _results.Clear();
        Engine.UI.EventSystem.Current.RaycastAll(eventData, _results);
        var current = eventData.PointerCurrentRaycast.SceneObject;
        foreach (var hit in _results)
        {
            if (ReferenceEquals(hit.SceneObject, current))
                continue;
            ExecuteEvents.Execute(hit.SceneObject, eventData, ExecuteEvents.PointerClick);
            return;
        }
    }

    /// <summary>Nothing is drawn.</summary>
    protected override void Populate(GraphicDrawer drawer)
    {
    }
}
