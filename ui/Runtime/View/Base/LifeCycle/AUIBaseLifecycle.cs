namespace Novaro;

/// <summary>
/// The lifecycle handler of one UI class: one object serves every container of the class and keeps no state
/// of its own in the framework. The steps are called by the lifecycle component only.
/// </summary>
public abstract class AUIBaseLifecycle
{
    /// <summary>The generated binding code of the UI class: fills the container's clickables.</summary>
    public abstract void Awake4Gen(UIBase self);

    protected internal abstract Task AwakeAfterBinding(UIBase self);

    protected internal abstract Task BeforeShow(UIBase self, IUIParam? param);

    protected internal abstract Task AfterShow(UIBase self, IUIParam? param);

    protected internal abstract Task BeforeHide(UIBase self);

    protected internal abstract Task AfterHide(UIBase self);

    protected internal abstract void Destroy(UIBase self);
}
