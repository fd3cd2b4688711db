using Novaro.Engine.UI;

namespace Novaro;

/// <summary>A canvas group on a UI's scene object, so the whole UI fades with one alpha; it lives exactly as long as
/// this component, which only a UI container (<see cref="UIBase"/>, templates included) may carry.</summary>
public sealed class UICanvasGroupComponent : Entity
{
    public CanvasGroup? canvas_group;
}

public sealed class UICanvasGroupComponentAwakeSystem : AwakeSystem<UICanvasGroupComponent>
{
    protected override void Awake(UICanvasGroupComponent self)
    {
        if (self.Parent is not UIBase { sceneObject: { } sceneObject })
            throw new NotImplementedException();
        self.canvas_group = sceneObject.AddComponent<CanvasGroup>();
    }
}

public sealed class UICanvasGroupComponentDestroySystem : DestroySystem<UICanvasGroupComponent>
{
    protected override void Destroy(UICanvasGroupComponent self)
    {
        if (self.canvas_group is { IsAlive: true } group)
            group.DestroyNow();
        self.canvas_group = null;
    }
}

public static class UICanvasGroupComponentSystem
{
    public static void Set(this UICanvasGroupComponent self, float alpha) => self.canvas_group!.Alpha = alpha;
}
