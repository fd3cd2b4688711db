namespace Novaro;

/// <summary>
/// The build's platform flags, fixed when the class is first used. This client is a desktop build:
/// <see cref="IsPC"/> is true; <see cref="IsDevelopmentBuild"/> is true when the framework is compiled in
/// the Debug configuration, or optimised with <c>-p:DevelopmentBuild=true</c>; <see cref="IsEditorMode"/> is false (code modules and content always come from
/// the content package, as on a device); the mobile and web flags are false.
/// </summary>
/// <remarks>
/// Tests put other flags in force for a scope with <see cref="Override"/>; the flags are read on the main
/// thread, so an override is visible process-wide until its scope ends.
/// </remarks>
public static class Define
{
    private static readonly Flags s_build = new(
        IsEditorMode: false,
        IsPC: true,
#if DEBUG || DEVELOPMENT_BUILD
        IsDevelopmentBuild: true,
#else
        IsDevelopmentBuild: false,
#endif
        IsAndroid: false,
        IsIOS: false,
        IsIOSOrAndroid: false,
        IsWebGL: false);

    private static Flags s_current = s_build;

    public static bool IsEditorMode => s_current.IsEditorMode;

    public static bool IsPC => s_current.IsPC;

    public static bool IsDevelopmentBuild => s_current.IsDevelopmentBuild;

    public static bool IsAndroid => s_current.IsAndroid;

    public static bool IsIOS => s_current.IsIOS;

    public static bool IsIOSOrAndroid => s_current.IsIOSOrAndroid;

    public static bool IsWebGL => s_current.IsWebGL;

    /// <summary>
    /// For tests: puts the given flags in force (unnamed ones keep their current value) until the answer
    /// is disposed, which restores the flags that were in force before. Scopes nest.
    /// </summary>
    internal static IDisposable Override(
        bool? isEditorMode = null,
        bool? isPC = null,
        bool? isDevelopmentBuild = null,
        bool? isAndroid = null,
        bool? isIOS = null,
        bool? isIOSOrAndroid = null,
        bool? isWebGL = null)
    {
        var previous = s_current;
        s_current = new Flags(
            isEditorMode ?? previous.IsEditorMode,
            isPC ?? previous.IsPC,
            isDevelopmentBuild ?? previous.IsDevelopmentBuild,
            isAndroid ?? previous.IsAndroid,
            isIOS ?? previous.IsIOS,
            isIOSOrAndroid ?? previous.IsIOSOrAndroid,
            isWebGL ?? previous.IsWebGL);
        return new Restore(previous);
    }

    private sealed record Flags(
        bool IsEditorMode,
        bool IsPC,
        bool IsDevelopmentBuild,
        bool IsAndroid,
        bool IsIOS,
        bool IsIOSOrAndroid,
        bool IsWebGL);

    private sealed class Restore(Flags previous) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done)
                return;
            _done = true;
            s_current = previous;
        }
    }
}
