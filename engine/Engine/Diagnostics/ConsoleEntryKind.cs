namespace Novaro.Engine.Diagnostics;

/// <summary>The kinds of entry the engine console keeps.</summary>
public enum ConsoleEntryKind
{
    Log = 0,
    Warning = 1,
    Error = 2,
    Exception = 3,
}
