using System.ComponentModel;

namespace Novaro;

/// <summary>
/// The root of the framework's poolable objects: entities, the object pool and its queues, and the pooled
/// lists. Every hook is empty here. Objects that can sit in <see cref="ObjectPool"/> are disposed before
/// they are pooled and must ignore a second <see cref="Dispose"/>, which the pool issues when it empties.
/// </summary>
/// <remarks>
/// Inside the namespace <c>Novaro</c> this name hides <see cref="System.Object"/>; framework code writes
/// <c>object</c> for the latter, code elsewhere writes <c>Novaro.Object</c> for this class.
/// </remarks>
public abstract class Object : IDisposable, ISupportInitialize
{
    public virtual void BeginInit()
    {
    }

    public virtual void EndInit()
    {
    }

    public virtual void Dispose()
    {
    }
}
