namespace Novaro.Engine.Diagnostics;

/// <summary>How much call stack the console appends to entries of one kind.</summary>
public enum StackTraceMode
{
    /// <summary>No stack is appended.</summary>
    None = 0,

    /// <summary>The caller's stack, with file names and line numbers where symbols allow.</summary>
    Full = 1,
}
