using Novaro.Engine.Scene;

namespace Novaro.Engine.UI;

/// <summary>Something rebuilt at the stages of a canvas update (a layout root, a scroll view, a graphic).</summary>
public interface ICanvasElement
{
    /// <summary>The transform that orders elements (parents rebuild before children).</summary>
    Transform Transform { get; }

    /// <summary>False once the element's object is gone; dead elements are dropped unrun.</summary>
    bool IsAlive { get; }

    void Rebuild(CanvasUpdate stage);

    /// <summary>Called after every layout stage of the update has run.</summary>
    void LayoutComplete();

    /// <summary>Called after the render stages of the update have run.</summary>
    void GraphicUpdateComplete();
}
