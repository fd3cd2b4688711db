namespace Novaro.Engine.Hosting;

public sealed partial class EngineContext
{
    private readonly Dictionary<Type, object> _services = [];

    /// <summary>
    /// The engine's one <typeparamref name="T"/>, made by <paramref name="create"/> on first use. Higher engine
    /// layers (UI, cameras) keep their per-engine state here, so it ends with the engine. Main thread only.
    /// </summary>
    public T GetService<T>(Func<EngineContext, T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (_services.TryGetValue(typeof(T), out var found))
            return (T)found;
        var made = create(this);
        _services.Add(typeof(T), made);
        return made;
    }
}
