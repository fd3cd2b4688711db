using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>Base of the scene-object behaviours that show something of the framework on a scene object.</summary>
public abstract class AEditorPreview : Behaviour
{
}
