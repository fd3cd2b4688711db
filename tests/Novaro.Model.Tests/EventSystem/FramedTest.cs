using Novaro.Engine.Hosting;

namespace Novaro.Model.Tests;

/// <summary>
/// A framework test that runs frames: a headless host stepping 100 ms per frame with the framework's loop
/// attached, and <see cref="TimeInfo"/> reading the host's unscaled clock, so frame time moves with the
/// frames and never with the wall clock.
/// </summary>
public abstract class FramedTest : FrameworkTest
{
    private static readonly DateTimeOffset Epoch = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    protected FramedTest()
    {
        Host = new HeadlessHost(new EngineSettings { HeadlessStepSeconds = 0.1 });
        TimeInfo.Instance.Dispose();
        TimeInfo.Clock = () => Epoch + TimeSpan.FromSeconds(Host.Context.Loop.Clock.UnscaledTime);
        TimeInfo.Instance.Update();
        Driver = GameLoopDriver.Attach(Host.Context);
    }

    protected HeadlessHost Host { get; }

    protected GameLoopDriver Driver { get; }

    public override void Dispose()
    {
        Driver.Dispose();
        Host.Dispose();
        TimeInfo.Clock = null!;
        TimeInfo.Instance.Dispose();
        base.Dispose();
    }
}
