using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Novaro;

/// <summary>
/// Makes objects of classes known only at run time through their argument-less constructor, with one
/// compiled constructor call cached per class (so only the first creation of a class pays for reflection).
/// </summary>
/// <remarks>Safe on any thread: the caches are concurrent and a factory, once made, is immutable.</remarks>
internal static class ObjectFactory
{
    private static readonly ConcurrentDictionary<Type, Cached> s_public = new();
    private static readonly ConcurrentDictionary<Type, Cached> s_any = new();

    /// <summary>The factory used last, answered without a lookup: objects are mostly made in runs of one class.</summary>
    private static Cached? s_last;

    private sealed record Cached(Type Type, bool NonPublic, Func<Object> Factory);

    /// <summary>
    /// A new object of <paramref name="type"/>. With <paramref name="nonPublic"/> the argument-less
    /// constructor may have any accessibility; otherwise it must be public. Fails with an argument error
    /// when the class is not a concrete <see cref="Object"/>, and a missing-member error when it has no such constructor.
    /// </summary>
    public static Object Create(Type type, bool nonPublic)
    {
        ArgumentNullException.ThrowIfNull(type);
        // One reference read, so another thread never sees a class with another class's factory.
        var last = s_last;
        if (last is not null && ReferenceEquals(last.Type, type) && last.NonPublic == nonPublic)
            return last.Factory();
        var cache = nonPublic ? s_any : s_public;
        if (!cache.TryGetValue(type, out var entry))
            entry = cache.GetOrAdd(type, new Cached(type, nonPublic, Build(type, nonPublic)));
        s_last = entry;
        return entry.Factory();
    }

    private static Func<Object> Build(Type type, bool nonPublic)
    {
        if (!typeof(Object).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
            throw new ArgumentException($"cannot create {type.FullName}: not a concrete {typeof(Object).FullName}", nameof(type));
        var flags = BindingFlags.Instance | BindingFlags.Public | (nonPublic ? BindingFlags.NonPublic : 0);
        var constructor = type.GetConstructor(flags, Type.EmptyTypes)
            ?? throw new MissingMethodException($"cannot create {type.FullName}: it has no {(nonPublic ? "" : "public ")}argument-less constructor");
        return Expression.Lambda<Func<Object>>(Expression.New(constructor)).Compile();
    }
}
