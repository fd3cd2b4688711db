/*
 * Swaps the process-wide trace listeners, when the module loads, for one that throws on a failed
 * assertion and drops ordinary trace output.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Novaro.Tests;

/// <summary>Turns a failed <see cref="Debug.Assert(bool)"/> into an exception, so it fails the test that hit it.</summary>
internal static class DebugAssertsFail
{
    [ModuleInitializer]
    internal static void Install()
    {
        // The default listener has to go: its Fail can end the whole process before a listener
        // after it gets to throw.
        Trace.Listeners.Clear();
        Trace.Listeners.Add(new ThrowingListener());
    }

    private sealed class ThrowingListener : TraceListener
    {
        public override void Fail(string? message, string? detailMessage) =>
            throw new DebugAssertException(message + (string.IsNullOrEmpty(detailMessage) ? "" : ": " + detailMessage));

        public override void Write(string? message)
        {
        }

        public override void WriteLine(string? message)
        {
        }
    }
}

internal sealed class DebugAssertException(string message) : Exception(message);
