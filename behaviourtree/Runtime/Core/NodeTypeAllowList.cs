using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Novaro;

/// <summary>
/// The node classes a stored tree may name: the standard nodes and the node classes of code modules the caller
/// hands in (normally the modules registered with <see cref="EventSystem"/>). A class is known by its full
/// name; a name outside the list is never resolved, so content cannot make the loader construct other types.
/// </summary>
public sealed class NodeTypeAllowList
{
    private readonly Dictionary<string, Type> _by_name = new(StringComparer.Ordinal);

    private NodeTypeAllowList(IEnumerable<Type> types)
    {
        foreach (var type in StandardTypes().Concat(types))
        {
            if (IsNodeClass(type))
                _by_name[NameOf(type)] = type;
        }
    }

    /// <summary>The standard nodes only.</summary>
    public static NodeTypeAllowList Standard { get; } = new([]);

    /// <summary>The standard nodes and the node classes among <paramref name="types"/>.</summary>
    public static NodeTypeAllowList Of(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        return new NodeTypeAllowList(types);
    }

    /// <summary>The standard nodes and the node classes of every module registered with
    /// <paramref name="registry"/> (the process's registry when none is given), as registered now.</summary>
    public static NodeTypeAllowList FromRegisteredModules(EventSystem? registry = null) =>
        new((registry ?? EventSystem.Instance).GetTypes());

    /// <summary>The node classes of the list, by name.</summary>
    public IReadOnlyCollection<Type> Types => _by_name.Values;

    /// <summary>The class listed under <paramref name="name"/>; false for any name not on the list.</summary>
    public bool TryGet(string name, [NotNullWhen(true)] out Type? type) => _by_name.TryGetValue(name, out type);

    /// <summary>Whether <paramref name="type"/> is on the list.</summary>
    public bool Contains(Type type) => _by_name.TryGetValue(NameOf(type), out var listed) && listed == type;

    /// <summary>The name a stored tree uses for <paramref name="type"/>: its full name.</summary>
    public static string NameOf(Type type) => type.FullName ?? type.Name;

    /// <summary>Concrete node classes that can be constructed without arguments.</summary>
    private static bool IsNodeClass(Type type) =>
        type is { IsClass: true, IsAbstract: false, ContainsGenericParameters: false }
        && typeof(Node).IsAssignableFrom(type)
        && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    private static IEnumerable<Type> StandardTypes() => typeof(Node).Assembly.GetTypes();
}
