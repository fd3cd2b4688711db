namespace Novaro.Model.Tests.Ids;

/// <summary>Drives <see cref="TimeInfo"/> from a settable wall clock; restores the system clock on dispose.</summary>
internal sealed class ClockScope : IDisposable
{
    public ClockScope(DateTimeOffset now)
    {
        Now = now;
        TimeInfo.Instance.Dispose();
        TimeInfo.Clock = () => Now;
        TimeInfo.Instance.Update();
    }

    public DateTimeOffset Now { get; set; }

    /// <summary>Moves the wall clock to <paramref name="now"/> and starts a frame there.</summary>
    public void Frame(DateTimeOffset now)
    {
        Now = now;
        TimeInfo.Instance.Update();
    }

    public void Dispose()
    {
        TimeInfo.Clock = null!;
        TimeInfo.Instance.Dispose();
    }
}
