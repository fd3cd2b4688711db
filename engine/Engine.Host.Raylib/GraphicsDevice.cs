using System.Runtime.InteropServices;

namespace Novaro.Engine.Host.Raylib;

/// <summary>Reads the name of the GPU behind the window's GL context.</summary>
internal static partial class GraphicsDevice
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>The GL renderer string, or "OpenGL" when the GL library cannot be asked. Needs a current GL context.</summary>
    public static string Name()
    {
        try
        {
            var text = Marshal.PtrToStringAnsi(GetString(GlRenderer));
            return string.IsNullOrWhiteSpace(text) ? "OpenGL" : text;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "OpenGL";
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GetString(uint name);
}
