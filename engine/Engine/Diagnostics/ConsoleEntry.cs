namespace Novaro.Engine.Diagnostics;

/// <summary>One console entry: its kind, its text, and the stack appended under the kind's mode (empty when none).</summary>
public sealed record ConsoleEntry(ConsoleEntryKind Kind, string Message, string StackTrace)
{
    public override string ToString() =>
        StackTrace.Length == 0 ? $"[{Kind}] {Message}" : $"[{Kind}] {Message}\n{StackTrace}";
}
