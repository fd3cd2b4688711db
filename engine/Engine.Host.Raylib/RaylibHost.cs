using System.Diagnostics;
using System.Numerics;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Novaro.Engine.Host.Raylib;

/// <summary>
/// Runs the engine in a desktop window. The constructor opens the window
/// (<see cref="EngineSettings.WindowWidth"/> by <see cref="EngineSettings.WindowHeight"/>, titled
/// <see cref="EngineSettings.WindowTitle"/>) and creates the engine on the calling thread, which becomes the
/// main thread; <see cref="Run"/> blocks on that thread until the loop ends. Without a reachable display the
/// constructor throws <see cref="InvalidOperationException"/> before touching the native library.
/// </summary>
/// <remarks>
/// <para>Each frame: the surface size is set from the window, the frame runs with the real time elapsed
/// since the previous frame (0 for the first), then the frame's <see cref="DrawList"/> is drawn and presented.
/// Pacing follows <see cref="Loop.FrameClock.TargetFrameRate"/>, re-read every frame; -1 paces at 60. With
/// <see cref="EngineSettings.FixedStep"/> each frame advances the frame clocks by
/// <see cref="EngineSettings.HeadlessStepSeconds"/> however long it took (the real-time clock still follows the
/// time that passed).</para>
/// <para>The loop ends after the frame in which <see cref="Loop.FrameLoop.RequestStop()"/> was called (a stop
/// asked for by the window's focus, pause or resize notifications, which run between frames, runs no further
/// frame). Closing the window and reaching <see cref="EngineSettings.Frames"/> frames ask for that stop
/// themselves ("window closed", "frame limit"), so every way out takes the loop's one shut-down order. When
/// <see cref="EngineSettings.ScreenshotPath"/> is set, the frame that ends the loop by count or by a stop
/// request is saved there as a PNG (a frame ended by closing the window is not).</para>
/// </remarks>
public sealed class RaylibHost : IDisposable
{
    private const int UnpacedFrameRate = 60;

    private readonly FontAtlas _font;
    private readonly DrawListPainter _painter;
    private readonly RaylibAudioBackend _audio;
    private int _appliedFrameRate;
    private bool _focused = true;
    private bool _minimized;
    private bool _disposed;
    private Vector2 _lastMouse = new(float.NaN);

    public RaylibHost(EngineSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (DisplayCheck.Problem() is { } problem)
            throw new InvalidOperationException(problem);
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(settings.WindowWidth, settings.WindowHeight, settings.WindowTitle);
        if (!IsWindowReady())
            throw new InvalidOperationException("the window could not be opened (is a display available?)");
        FontAtlas? font = null;
        EngineContext? context = null;
        try
        {
            font = new FontAtlas();
            context = new EngineContext(settings);
            context.Rendering.MeasureText = font.Measure;
            context.Rendering.SetSurfaceSize(GetScreenWidth(), GetScreenHeight());
            context.Screen.ResolutionChanged += ApplyResolution;
            context.SystemInfo.SetGraphicsDevice(GraphicsDevice.Name());
        }
        catch
        {
            // Nothing outlives a failed start: the engine is no longer current, and the atlas goes before its GL context.
            context?.Dispose();
            font?.Dispose();
            CloseWindow();
            throw;
        }
        _font = font;
        _painter = new DrawListPainter(font);
        _audio = new RaylibAudioBackend(context.Loop.Clock);
        Audio.AudioOutput.Of(context).Backend = _audio;
        Context = context;
    }

    public EngineContext Context { get; }

    /// <summary>The font file text is drawn with, or null when the built-in font is used.</summary>
    public string? FontFile => _font.FontFile;

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>True once the screenshot asked for by <see cref="EngineSettings.ScreenshotPath"/> was written.</summary>
    public bool ScreenshotWritten { get; private set; }

    /// <summary>Runs frames until the loop ends (see remarks); answers the frames run. Main thread only.</summary>
    public int Run()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var loop = Context.Loop;
        var settings = Context.Settings;
        var clock = Stopwatch.StartNew();
        var previous = TimeSpan.Zero;
        double? step = settings.FixedStep ? settings.HeadlessStepSeconds : null;
        if (settings.Frames == 0)
            loop.RequestStop("frame limit");
        while (!loop.StopRequested)
        {
            if (WindowShouldClose())
            {
                loop.RequestStop("window closed");
                break;
            }
            // Focus, pause and resize handlers run here and may ask to stop: then no further frame runs.
            PollWindowState();
            PollPointer();
            ApplyFrameRate(loop.Clock.TargetFrameRate);
            Context.Rendering.SetSurfaceSize(GetScreenWidth(), GetScreenHeight());
            if (loop.StopRequested)
                break;
            var now = clock.Elapsed;
            var real = FramesRun == 0 ? 0 : (now - previous).TotalSeconds;
            loop.RunFrame(step ?? real, real);
            previous = now;
            FramesRun++;
            if (FramesRun == settings.Frames)
                loop.RequestStop("frame limit");
            Present(Context.Rendering.Frame, loop.StopRequested ? settings.ScreenshotPath : null);
        }
        return FramesRun;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        try
        {
            Context.Dispose();
        }
        finally
        {
            // After the engine, whose shut-down stops every audio source, and before the window.
            _audio.Dispose();
            _painter.Dispose();
            _font.Dispose();
            CloseWindow();
        }
    }

    /// <summary>Applies a size the application asked for; a resize the window reported itself is already in place.</summary>
    private void ApplyResolution(int width, int height)
    {
        if (Context.Screen.FullScreen != IsWindowFullscreen())
            ToggleFullscreen();
        if (width != GetScreenWidth() || height != GetScreenHeight())
            SetWindowSize(width, height);
    }

    private void PollWindowState()
    {
        var focused = IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            Context.Application.NotifyFocus(focused);
        }
        var minimized = IsWindowMinimized();
        if (minimized != _minimized)
        {
            _minimized = minimized;
            Context.Application.NotifyPause(minimized);
        }
    }

    /// <summary>Feeds the mouse to the engine's pointer input in screen pixels with y up. (The desktop window reports no touches.)</summary>
    private void PollPointer()
    {
        var pointer = Context.Pointer;
        var mouse = GetMousePosition();
        var position = new Vector2(mouse.X, GetScreenHeight() - mouse.Y);
        if (position != _lastMouse)
        {
            _lastMouse = position;
            pointer.Move(position);
        }
        PollButton(pointer, MouseButton.Left, Input.PointerInput.LeftButton);
        PollButton(pointer, MouseButton.Right, Input.PointerInput.RightButton);
        PollButton(pointer, MouseButton.Middle, Input.PointerInput.MiddleButton);
        var wheel = GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
            pointer.ScrollWheel(wheel);
    }

    private static void PollButton(Input.PointerInput pointer, MouseButton button, int pointerId)
    {
        if (IsMouseButtonPressed(button))
            pointer.Press(pointerId);
        if (IsMouseButtonReleased(button))
            pointer.Release(pointerId);
    }

    private void ApplyFrameRate(int target)
    {
        var rate = target > 0 ? target : UnpacedFrameRate;
        if (rate == _appliedFrameRate)
            return;
        SetTargetFPS(rate);
        _appliedFrameRate = rate;
    }

    private void Present(DrawList frame, string? screenshotPath)
    {
        _painter.Paint(frame, GetScreenWidth(), GetScreenHeight());
        BeginDrawing();
        ClearBackground(Color.Black);
        _painter.Present();
        if (screenshotPath is not null)
            ScreenshotWritten = SaveScreen(screenshotPath);
        EndDrawing();
    }

    /// <summary>
    /// Writes the back buffer as drawn so far to exactly <paramref name="path"/>. The native screenshot call
    /// writes beside the working directory under a name of its own, so the pixels are read and exported here,
    /// before the buffers swap.
    /// </summary>
    /// <returns>Whether the file was written. The path was checked before the run
    /// (<see cref="EngineSettings.ScreenshotProblem"/>); what still goes wrong is logged as an error.</returns>
    private static bool SaveScreen(string path)
    {
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
            if (!fullPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                EngineConsole.Error($"[Screenshot] '{path}' does not end in .png; nothing written");
                return false;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineConsole.Error($"[Screenshot] '{path}' cannot be written: {ex.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            if (ExportImage(image, fullPath) && File.Exists(fullPath))
            {
                EngineConsole.Log($"[Screenshot] saved {fullPath}");
                return true;
            }
            EngineConsole.Error($"[Screenshot] writing {fullPath} failed");
            return false;
        }
        finally
        {
            UnloadImage(image);
        }
    }

}
