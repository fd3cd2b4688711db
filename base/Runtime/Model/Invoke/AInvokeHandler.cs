namespace Novaro;

/// <summary>
/// Base of the one handler that answers <see cref="EventSystem.Invoke{A}(long, A)"/> for
/// (<typeparamref name="A"/>, an id). The class carries an <see cref="InvokeAttribute"/> per id it answers.
/// </summary>
public abstract class AInvokeHandler<A> : IInvoke where A : struct
{
    public virtual Type Type => typeof(A);

    public abstract void Handle(A args);
}

/// <summary>As <see cref="AInvokeHandler{A}"/>, answering a <typeparamref name="T"/> to <see cref="EventSystem.Invoke{A, T}(long, A)"/>.</summary>
public abstract class AInvokeHandler<A, T> : IInvoke where A : struct
{
    public virtual Type Type => typeof(A);

    public abstract T Handle(A args);
}
