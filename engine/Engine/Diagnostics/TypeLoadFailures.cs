using System.Reflection;
using System.Runtime.CompilerServices;

namespace Novaro.Engine.Diagnostics;

/// <summary>
/// The classes of a code module that did load when some did not (a missing dependency, say), with the failures
/// reported: a warning per module and reader names how many classes were left out and why, once per process.
/// Thread-safe.
/// </summary>
public static class TypeLoadFailures
{
    private static readonly ConditionalWeakTable<Assembly, HashSet<string>> s_reported = new();

    /// <summary>The loaded classes of <paramref name="failure"/>, thrown while <paramref name="reader"/> (a log
    /// prefix such as "Templates") listed the classes of <paramref name="module"/>.</summary>
    public static Type[] Loaded(Assembly module, ReflectionTypeLoadException failure, string reader)
    {
        ArgumentNullException.ThrowIfNull(module);
        ArgumentNullException.ThrowIfNull(failure);
        var readers = s_reported.GetOrCreateValue(module);
        bool first;
        lock (readers)
            first = readers.Add(reader);
        if (first)
        {
            var reasons = failure.LoaderExceptions.OfType<Exception>().Select(e => e.Message).Distinct(StringComparer.Ordinal);
            EngineConsole.Warning($"[{reader}] {failure.Types.Count(t => t is null)} classes of {module.FullName} did not load and are left out: {string.Join("; ", reasons)}");
        }
        return failure.Types.OfType<Type>().ToArray();
    }
}
