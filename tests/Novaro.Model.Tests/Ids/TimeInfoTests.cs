/*
 * Pins down how TimeInfo turns the wall clock into client, frame and server time, in milliseconds.
 * ClockScope replaces both the clock source and the shared instance, so each test sets the time by
 * hand and must dispose the scope to give the system clock back. Client time follows the clock on
 * every read, whereas frame time changes only with Update.
 */
namespace Novaro.Model.Tests.Ids;

public sealed class TimeInfoTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(-5, 0)]
    [InlineData(5, 30)]
    [InlineData(14, 0)]
    public void Client_time_is_unix_time_plus_the_local_offset(int hours, int minutes)
    {
        var offset = new TimeSpan(hours, minutes, 0);
        var now = new DateTimeOffset(2026, 3, 1, 10, 0, 0, 123, offset);
        using var clock = new ClockScope(now);
        Assert.Equal(now.ToUnixTimeMilliseconds() + (long)offset.TotalMilliseconds, TimeInfo.Instance.client_now);
        // Client time equals the local clock face read as if it were UTC, whatever the offset.
        Assert.Equal(new DateTimeOffset(2026, 3, 1, 10, 0, 0, 123, TimeSpan.Zero).ToUnixTimeMilliseconds(), TimeInfo.Instance.client_now);
    }

    [Fact]
    public void Frame_time_stays_put_within_a_frame_while_the_clock_runs()
    {
        var start = new DateTimeOffset(2026, 12, 31, 23, 59, 59, 900, TimeSpan.FromHours(1));
        using var clock = new ClockScope(start);
        var frame = TimeInfo.Instance.FrameTime;
        // Setting Now moves the clock without starting a frame, unlike ClockScope.Frame.
        clock.Now = start.AddSeconds(5);
        Assert.Equal(frame, TimeInfo.Instance.FrameTime);
        Assert.Equal(frame + 5000, TimeInfo.Instance.client_now);
        TimeInfo.Instance.Update();
        Assert.Equal(frame + 5000, TimeInfo.Instance.FrameTime);
    }

    [Fact]
    public void A_change_of_offset_moves_client_time_with_the_local_clock()
    {
        // The same instant seen before and after the device switches from UTC+1 to UTC+2.
        var instant = new DateTimeOffset(2026, 3, 29, 1, 0, 0, TimeSpan.Zero);
        using var clock = new ClockScope(instant.ToOffset(TimeSpan.FromHours(1)));
        var before = TimeInfo.Instance.client_now;
        clock.Now = instant.ToOffset(TimeSpan.FromHours(2));
        // Unix time is the same at both reads, so the whole difference is the extra hour of
        // offset.
        Assert.Equal(3_600_000, TimeInfo.Instance.client_now - before);
    }

    [Fact]
    public void Server_time_adds_the_offset_to_client_time()
    {
        using var clock = new ClockScope(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        // A negative value means the server runs behind, here by 1.5 seconds.
        TimeInfo.Instance.server_minus_client_time = -1500;
        Assert.Equal(TimeInfo.Instance.client_now - 1500, TimeInfo.Instance.server_now);
    }

    [Fact]
    public void After_dispose_the_next_read_makes_a_fresh_clock()
    {
        using var clock = new ClockScope(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        var old = TimeInfo.Instance;
        old.server_minus_client_time = 99;
        old.Dispose();
        clock.Now = clock.Now.AddSeconds(1);

        var fresh = TimeInfo.Instance;
        Assert.NotSame(old, fresh);
        Assert.Equal(0, fresh.server_minus_client_time);
        // No Update has run on the new instance, so it must have taken its frame time while being
        // made.
        Assert.Equal(fresh.client_now, fresh.FrameTime);
        fresh.Update();
    }
}
