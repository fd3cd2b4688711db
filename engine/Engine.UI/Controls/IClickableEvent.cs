using Novaro.Engine.Scene;

namespace Novaro.Engine.UI;

/// <summary>
/// A clickable control: its click event and its scene object. Buttons and toggles carry it; UI code binds
/// clicks through it without knowing the control's kind.
/// </summary>
public interface IClickableEvent
{
    /// <summary>The click event; run-time listeners are added one by one and removed all at once.</summary>
    UIEvent onClick { get; }

    SceneObject sceneObject { get; }
}
