namespace Corvane;

/// <summary>
/// Per-frame work of a singleton. A singleton that implements it and carries <see cref="UpdateAttribute"/> is
/// called from the layer's own frame-loop steps, in ascending priority, just before the scene-object
/// behaviours' update and late-update callbacks.
/// </summary>
public interface IUpdate
{
    void FixedUpdate(float deltaTime);

    void Update(float deltaTime);

    void LateUpdate(float deltaTime);
}
