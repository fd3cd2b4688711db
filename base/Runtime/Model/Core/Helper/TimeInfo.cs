using System.Runtime.CompilerServices;

namespace Novaro;

/// <summary>
/// The framework's clock. <see cref="FrameTime"/> is the local wall-clock time of the current frame, set
/// by <c>Game.Update</c> at the start of every frame (before any update system) and read by the ids and
/// the asynchronous locks; <see cref="client_now"/> is the running local time; <see cref="server_now"/>
/// adds the offset the logic modules learn from their server. Main thread only.
/// </summary>
/// <remarks>
/// Times are milliseconds from 1970-01-01 00:00 counted on the device's local calendar: Unix time plus
/// the current offset from UTC, so they jump when the device's time zone or daylight saving changes.
/// The clock is read through <see cref="Clock"/>, which tests replace.
/// </remarks>
public sealed class TimeInfo : IDisposable
{
    private static TimeInfo? s_instance;
    private static Func<DateTimeOffset> s_clock = static () => DateTimeOffset.Now;

    private int _time_zone;

    /// <summary>The time of the current frame (see <see cref="client_now"/>), fixed for the whole frame.</summary>
    public long FrameTime;

    private readonly DateTime _dt1970 = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    private TimeInfo()
    {
        FrameTime = client_now;
    }

    /// <summary>The clock, made on first read; after <see cref="Dispose"/> the next read makes a fresh one.</summary>
    public static TimeInfo Instance => s_instance ?? Make();

    // Out of line, so the getter above stays small enough to inline where ids are made.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static TimeInfo Make() => s_instance = new TimeInfo();

    /// <summary>
    /// The device's wall clock: the local now with its offset from UTC. Defaults to the system clock;
    /// setting null puts the system clock back. Tests set it to step through offsets, the new year and clock changes.
    /// </summary>
    internal static Func<DateTimeOffset> Clock
    {
        get => s_clock;
        set => s_clock = value ?? (static () => DateTimeOffset.Now);
    }

    /// <summary>Hours the logic modules may store here; nothing in the framework reads it.</summary>
    public int time_zone
    {
        get => _time_zone;
        set => _time_zone = value;
    }

    /// <summary>Milliseconds to add to the client's time to get the server's; 0 until set.</summary>
    public long server_minus_client_time { get; set; }

    /// <summary>Now on the device's local calendar, in whole milliseconds since 1970-01-01 00:00 (read afresh each time).</summary>
    public long client_now => (Clock().DateTime.Ticks - _dt1970.Ticks) / TimeSpan.TicksPerMillisecond;

    /// <summary><see cref="client_now"/> plus <see cref="server_minus_client_time"/>.</summary>
    public long server_now => client_now + server_minus_client_time;

    /// <summary>Sets <see cref="FrameTime"/> to <see cref="client_now"/>.</summary>
    public void Update() => FrameTime = client_now;

    /// <summary>Forgets the class-wide instance; the next read of <see cref="Instance"/> makes a new one.</summary>
    public void Dispose()
    {
        if (ReferenceEquals(s_instance, this))
            s_instance = null;
    }
}
