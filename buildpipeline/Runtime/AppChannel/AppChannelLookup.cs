using System.Reflection;
using Novaro.Engine.Diagnostics;

namespace Novaro;

/// <summary>Finds the class that carries a channel name, across the code modules loaded in the process.</summary>
internal static class AppChannelLookup
{
    private static readonly HashSet<Type> s_unreadableAttributes = [];

    /// <summary>
    /// The first class, modules in the given order and classes in metadata order within each module,
    /// whose <see cref="AppChannelNameAttribute"/> names <paramref name="channelName"/> (ordinal); null when none does.
    /// </summary>
    public static Type? Find(string channelName, IEnumerable<Assembly> modules)
    {
        foreach (var module in modules)
        {
            foreach (var type in LoadableTypes(module))
            {
                if (string.Equals(ChannelNameOf(type), channelName, StringComparison.Ordinal))
                    return type;
            }
        }
        return null;
    }

    /// <summary>
    /// The module's classes in metadata order. A module some of whose classes fail to load (a missing
    /// dependency, say) still offers the classes that did load; the failures are logged once.
    /// </summary>
    public static IEnumerable<Type> LoadableTypes(Assembly module)
    {
        Type?[] types;
        try
        {
            types = module.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = TypeLoadFailures.Loaded(module, e, "AppChannel");
        }
        catch (NotSupportedException)
        {
            // A module being emitted at run time cannot list its classes yet.
            return [];
        }
        var loaded = types.OfType<Type>().ToArray();
        // Metadata order is declaration order; a failed load's partial array need not keep it.
        Array.Sort(loaded, static (a, b) => MetadataTokenOf(a).CompareTo(MetadataTokenOf(b)));
        return loaded;
    }

    private static string? ChannelNameOf(Type type)
    {
        try
        {
            return type.GetCustomAttribute<AppChannelNameAttribute>(inherit: false)?.channel_name;
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or FileLoadException or CustomAttributeFormatException)
        {
            // A class whose other attributes cannot be resolved cannot be a channel of this build.
            bool first;
            lock (s_unreadableAttributes)
                first = s_unreadableAttributes.Add(type);
            if (first)
                EngineConsole.Warning($"[AppChannel] the attributes of {type.FullName} do not load, so it is not taken as a channel: {e.Message}");
            return null;
        }
    }

    private static int MetadataTokenOf(Type type)
    {
        try
        {
            return type.MetadataToken;
        }
        catch (InvalidOperationException)
        {
            return int.MaxValue;
        }
    }
}
