using System.Diagnostics;
using System.Reflection;

namespace Novaro.BehaviourTrees.Tests;

/// <summary>
/// A fact that needs the behaviour-tree library built with optimisation: unoptimised builds compile async methods
/// into heap-allocated state machines, so allocation counts only mean something in an optimised build. Elsewhere
/// the fact is skipped with that reason reported (the allocation benchmark covers it in every run of the benchmarks).
/// </summary>
public sealed class OptimizedBuildFactAttribute : FactAttribute
{
    public OptimizedBuildFactAttribute()
    {
        if (typeof(Node).Assembly.GetCustomAttribute<DebuggableAttribute>() is { IsJITOptimizerDisabled: true })
            Skip = "the behaviour-tree library is an unoptimised build: allocation is measured in optimised builds only";
    }
}
