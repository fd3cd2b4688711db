namespace Novaro.Engine.Scene;

/// <summary>
/// A component told when something at or below its object changes what the tree draws or where: a transform's
/// local values, an object's activity, parent or sibling order, a component added or removed, a behaviour enabled
/// or disabled, or a change a component reports itself (<see cref="Component.NotifySubtreeChanged"/>). Called on
/// the main thread in the middle of the change, so a listener only takes note (a canvas marks itself for a
/// rebuild) and never changes the tree.
/// </summary>
public interface ISubtreeChangeListener
{
    void OnSubtreeChanged();
}
