using System.Reflection;

namespace Novaro;

/// <summary>
/// A unit of code as the registry sees it: a name and its classes in declaration order. Made from a
/// loaded assembly (any load context) or from an explicit list of classes.
/// </summary>
public sealed class CodeModule
{
    public CodeModule(string name, IReadOnlyList<Type> types, Assembly? assembly = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(types);
        Name = name;
        Types = types;
        Assembly = assembly;
    }

    /// <summary>The module's name without ".dll"; the registry files it under <c>Name + ".dll"</c>.</summary>
    public string Name { get; }

    /// <summary>The module's classes in declaration order.</summary>
    public IReadOnlyList<Type> Types { get; }

    /// <summary>The assembly the module was made from, when it was made from one.</summary>
    public Assembly? Assembly { get; }

    /// <summary>
    /// The module of <paramref name="assembly"/>: its simple name, and all its classes (nested ones included)
    /// in declaration order, which is the order of their metadata tokens.
    /// </summary>
    public static CodeModule FromAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var types = assembly.GetTypes();
        Array.Sort(types, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return new CodeModule(assembly.GetName().Name ?? throw new ArgumentException("assembly has no name", nameof(assembly)), types, assembly);
    }

    public override string ToString() => Name + ".dll";
}
