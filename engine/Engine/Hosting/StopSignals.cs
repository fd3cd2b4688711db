using System.Runtime.InteropServices;
using Novaro.Engine.Diagnostics;

namespace Novaro.Engine.Hosting;

/// <summary>
/// Turns the process's stop signals (SIGINT from Ctrl+C, SIGTERM from a service manager or <c>kill</c>) into
/// a stop request of the engine's loop, so a signal takes the same shut-down order as quitting: the quit
/// notification, the preferences saved, the scene destroyed. The signal is taken on the main thread at its next
/// drain (the <see cref="Loop.FrameStage.Update"/> stage) and the stop is asked at the end of that frame, once the
/// frame was drawn, as the frame limit asks it: the frame a screenshot saves shows the scene, not its shut-down.
/// A second signal, while the first still waits for
/// the loop, is left to the system's default, which ends the process at once: the way out of a hung frame.
/// A process started with SIGINT ignored (as a shell starts a job in the background) keeps ignoring it, as the
/// runtime leaves an inherited ignore in place; SIGTERM still stops it.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly EngineContext _engine;
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    private StopSignals(EngineContext engine)
    {
        _engine = engine;
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        ];
    }

    /// <summary>Starts handling the stop signals for <paramref name="engine"/>; dispose the answer to stop.</summary>
    public static StopSignals Install(EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return new StopSignals(engine);
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
    }

    private void OnSignal(PosixSignalContext context) => context.Cancel = Request(context.Signal);

    /// <summary>Asks the loop to stop for <paramref name="signal"/>; answers false, asking nothing, when a
    /// signal came already (or the engine has shut down), so the system's default handling goes ahead.</summary>
    internal bool Request(PosixSignal signal)
    {
        if (Interlocked.Exchange(ref _received, 1) != 0)
            return false;
        var name = signal.ToString();
        return _engine.MainThread.TryPost(_ =>
        {
            EngineConsole.Log($"[Engine] {name} received: stopping after this frame");
            IDisposable? step = null;
            step = _engine.Loop.AddStep(Loop.FrameStage.EndOfFrame, "stop signal", () =>
            {
                step!.Dispose();
                _engine.Loop.RequestStop(name);
            }, int.MaxValue);
        }, null);
    }
}
