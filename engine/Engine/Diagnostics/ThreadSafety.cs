using System.Diagnostics;
using Novaro.Engine.Hosting;

namespace Novaro.Engine.Diagnostics;

/// <summary>Debug-only checks that main-thread-only state is touched from the main thread.</summary>
public static class ThreadSafety
{
    /// <summary>Asserts, in debug builds, that the caller runs on the running engine's main thread.</summary>
    [Conditional("DEBUG")]
    public static void EnsureMainThread()
    {
        var context = EngineContext.CurrentOrNull;
        Debug.Assert(context is null || context.IsMainThread, "main-thread-only engine state touched from another thread");
    }
}
