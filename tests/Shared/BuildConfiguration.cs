namespace Novaro.Tests;

/// <summary>Skip reasons for cases that mean something in one build configuration only (null: the case runs).</summary>
internal static class BuildConfiguration
{
#if DEBUG
    /// <summary>For a case about <see cref="System.Diagnostics.Debug.Assert(bool)"/>: it runs in this (Debug) build.</summary>
    public const string? DebugAssertsOnly = null;
#else
    /// <summary>For a case about <see cref="System.Diagnostics.Debug.Assert(bool)"/>: skipped, the call is compiled out here.</summary>
    public const string? DebugAssertsOnly = "debug assertions are compiled out of a release build; this case runs in Debug builds";
#endif
}
