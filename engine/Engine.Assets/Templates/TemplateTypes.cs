using System.Reflection;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Scene;

namespace Novaro.Engine.Assets.Templates;

/// <summary>
/// The allow-list of component types that templates may name. A type name read from content is looked up
/// here and nowhere else: it is never handed to the runtime's type resolution.
/// </summary>
/// <remarks>
/// <see cref="Register(Assembly)"/> adds every public, concrete, non-generic type of an assembly that derives from
/// <see cref="Component"/> (the plain <see cref="Transform"/> excepted: every object has one) and has a
/// public parameterless constructor, under its full name; <see cref="Register(IEnumerable{Type})"/> adds only the
/// types it is given, each held to the same rule. Registering another assembly with a type of the same
/// full name replaces the earlier type (a code module loaded again). An assembly some of whose classes fail to
/// load still offers the ones that did; the failures are logged once (<see cref="TypeLoadFailures"/>).
/// Process-wide and thread-safe.
/// </remarks>
public static class TemplateTypes
{
    private static readonly object s_gate = new();
    private static Dictionary<string, Type> s_types = new(StringComparer.Ordinal);

    /// <summary>Adds the component types of <paramref name="assembly"/>; answers how many it added.</summary>
    public static int Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        Type[] types;
        try
        {
            types = assembly.GetExportedTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = [.. TypeLoadFailures.Loaded(assembly, e, "Templates").Where(t => t.IsPublic)];
        }
        var added = 0;
        lock (s_gate)
        {
            var next = new Dictionary<string, Type>(s_types, StringComparer.Ordinal);
            foreach (var type in types)
            {
                if (!IsAllowed(type))
                    continue;
                next[type.FullName!] = type;
                added++;
            }
            s_types = next;
        }
        return added;
    }

    /// <summary>Adds just <paramref name="types"/>, for an assembly whose other component types no template may name.</summary>
    /// <exception cref="ArgumentException">A type is not a component type a template could name (see the remarks).</exception>
    public static void Register(params IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        var list = types.ToList();
        foreach (var type in list)
        {
            if (type is null || !IsAllowed(type) || !type.IsPublic)
                throw new ArgumentException($"{type?.FullName ?? "null"} is not a public component type with a parameterless constructor", nameof(types));
        }
        lock (s_gate)
        {
            var next = new Dictionary<string, Type>(s_types, StringComparer.Ordinal);
            foreach (var type in list)
                next[type.FullName!] = type;
            s_types = next;
        }
    }

    /// <summary>The registered type called <paramref name="fullName"/>.</summary>
    public static bool TryResolve(string? fullName, out Type type)
    {
        type = null!;
        if (string.IsNullOrEmpty(fullName))
            return false;
        var types = Volatile.Read(ref s_types);
        if (!types.TryGetValue(fullName, out var found))
            return false;
        type = found;
        return true;
    }

    /// <summary>The registered names, sorted.</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            var names = Volatile.Read(ref s_types).Keys.ToList();
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }

    internal static void ResetForTests()
    {
        lock (s_gate)
            s_types = new Dictionary<string, Type>(StringComparer.Ordinal);
    }

    private static bool IsAllowed(Type type) =>
        type is { IsClass: true, IsAbstract: false, IsGenericTypeDefinition: false, ContainsGenericParameters: false, FullName: not null }
        && typeof(Component).IsAssignableFrom(type)
        && type != typeof(Transform)
        && type.GetConstructor(Type.EmptyTypes) is not null;
}
