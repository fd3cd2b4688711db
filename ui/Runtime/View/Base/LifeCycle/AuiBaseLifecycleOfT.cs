using Novaro.Engine.Scene;
using Novaro.Engine.Tweens;

namespace Novaro;

/// <summary>A lifecycle handler that hands each step the container's UI component of class <typeparamref name="T"/>.</summary>
public abstract class AuiBaseLifecycle<T> : AUIBaseLifecycle where T : Entity
{
    protected internal sealed override Task AwakeAfterBinding(UIBase self) => AwakeAfterBinding(self.GetComponent<T>()!);

    protected internal sealed override Task BeforeShow(UIBase self, IUIParam? param) => BeforeShow(self.GetComponent<T>()!, param);

    protected internal sealed override Task AfterShow(UIBase self, IUIParam? param) => AfterShow(self.GetComponent<T>()!, param);

    protected internal sealed override Task BeforeHide(UIBase self) => BeforeHide(self.GetComponent<T>()!);

    protected internal sealed override Task AfterHide(UIBase self) => AfterHide(self.GetComponent<T>()!);

    /// <summary>Kills every tween of the UI's transforms without completing it, then runs the typed destroy.</summary>
    protected internal sealed override void Destroy(UIBase self)
    {
        KillAllTweens(self);
        Destroy(self.GetComponent<T>()!);
    }

    public virtual Task AwakeAfterBinding(T self) => Task.CompletedTask;

    public virtual Task BeforeShow(T self, IUIParam? param) => Task.CompletedTask;

    public virtual Task AfterShow(T self, IUIParam? param) => Task.CompletedTask;

    public virtual Task BeforeHide(T self) => Task.CompletedTask;

    public virtual Task AfterHide(T self) => Task.CompletedTask;

    public virtual void Destroy(T self)
    {
    }

    private static void KillAllTweens(UIBase uiBase)
    {
        if (uiBase?.sceneObject is { IsAlive: true } root)
            KillTree(root);
    }

    private static void KillTree(SceneObject node)
    {
        Tween.KillTweensOf(node.Transform, complete: false);
        for (var i = 0; i < node.ChildCount; i++)
            KillTree(node.GetChild(i));
    }
}

/// <summary>A lifecycle handler whose show steps take the open parameter as <typeparamref name="P"/>.</summary>
public abstract class AuiBaseLifecycle<T, P> : AuiBaseLifecycle<T> where T : Entity where P : class, IUIParam
{
    /// <summary>Converts the parameter, failing with an invalid-cast failure for another type; an absent parameter stays absent.</summary>
    public sealed override Task BeforeShow(T self, IUIParam? param) => BeforeShow(self, (P?)param);

    public sealed override Task AfterShow(T self, IUIParam? param) => AfterShow(self, (P?)param);

    public virtual Task BeforeShow(T self, P? param) => Task.CompletedTask;

    public virtual Task AfterShow(T self, P? param) => Task.CompletedTask;
}
