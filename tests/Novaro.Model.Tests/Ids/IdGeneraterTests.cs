/*
 * Checks ids packed from a time, a process or zone, and a running counter. ClockScope holds the
 * wall clock still, so time moves on only when a test starts a frame, and RecordingLog collects
 * the overflow messages. Tests that apply to the child, unit and instance kinds take them from
 * Kinds and go through Make and TimeOf. They show that an id does not repeat when a second fills
 * up or the clock is set back.
 */
using Novaro.Model.Tests.Log;

namespace Novaro.Model.Tests.Ids;

public sealed class IdGeneraterTests : IDisposable
{
    private static readonly DateTimeOffset s_noon = new(2026, 6, 15, 12, 0, 0, TimeSpan.FromHours(2));
    /// <summary>
    /// Initialisers run from top to bottom, so the clock is already set when the generator below is
    /// made. The order matters because instance ids count from the new year of the generator's
    /// creation.
    /// </summary>
    private readonly ClockScope _clock = new(s_noon);
    private readonly LogStateScope _logState = new();
    private readonly RecordingLog _log = new();
    private readonly IdGenerater _ids = new();

    public IdGeneraterTests() => Novaro.Log.SetLog(_log);

    public void Dispose()
    {
        _logState.Dispose();
        _clock.Dispose();
    }

    /// <summary>
    /// DateTime drops the offset, so this counts whole seconds on the local clock, not in UTC.
    /// </summary>
    private static uint SecondsSince2020Local(DateTimeOffset now) =>
        (uint)((now.DateTime - new DateTime(2020, 1, 1)).Ticks / TimeSpan.TicksPerSecond);

    [Fact]
    public void Ids_of_one_frame_share_their_time_and_count_on_across_seconds()
    {
        var a = new IdStruct(_ids.GenerateId());
        var b = new IdStruct(_ids.GenerateId());
        Assert.Equal((SecondsSince2020Local(s_noon), 1, (ushort)1), (a.Time, a.Process, a.Value));
        Assert.Equal((a.Time, (ushort)2), (b.Time, b.Value));

        _clock.Frame(s_noon.AddSeconds(1));
        var c = new IdStruct(_ids.GenerateId());
        // A new second does not restart the counter, so the third id carries 3.
        Assert.Equal((a.Time + 1, (ushort)3), (c.Time, c.Value));
    }

    [Fact]
    public void Instance_ids_count_seconds_from_the_local_new_year_of_the_generator()
    {
        var eve = new DateTimeOffset(2025, 12, 31, 23, 59, 59, TimeSpan.FromHours(-8));
        _clock.Frame(eve);
        var generator = new IdGenerater();
        var first = new InstanceIdStruct(generator.GenerateInstanceId());
        // 2025 has 365 days, so one second before midnight is 365 * 86400 - 1. Three seconds later
        // the year has changed, but the count goes on to 365 * 86400 + 2 from the same start.
        Assert.Equal(((365 * 86400) - 1u, 1, 1u), (first.Time, first.Process, first.Value));

        _clock.Frame(eve.AddSeconds(3));
        var after = new InstanceIdStruct(generator.GenerateInstanceId());
        Assert.Equal((365 * 86400) + 2u, after.Time);
    }

    [Fact]
    public void Counters_wrap_to_zero_before_their_limit()
    {
        // The loop uses up 1 to 65533. Next come 65534, 0 and 1, so 65535 is skipped; the instance
        // counter below skips 262143 in the same way.
        for (var i = 1; i < 65534; i++)
            _ids.GenerateId();
        Assert.Equal([65534, 0, 1], Enumerable.Range(0, 3).Select(_ => (int)new IdStruct(_ids.GenerateId()).Value));

        for (var i = 1; i < 262142; i++)
            _ids.GenerateInstanceId();
        Assert.Equal([262142u, 0u, 1u], Enumerable.Range(0, 3).Select(_ => new InstanceIdStruct(_ids.GenerateInstanceId()).Value));
    }

    /// <summary>
    /// Each limit equals the number of distinct counter values: 0 to 65534 makes 65535, and 0 to
    /// 262142 makes 262143.
    /// </summary>
    public static TheoryData<string, int, string> Kinds => new()
    {
        { "child", 65535, "id count per sec overflow: 65535" },
        { "unit", 65535, "unitid count per sec overflow: 65535" },
        { "instance", 262143, "instanceid count per sec overflow: 262143" },
    };

    private long Make(string kind) => kind switch
    {
        "child" => _ids.GenerateId(),
        "unit" => _ids.GenerateUnitId(3),
        _ => _ids.GenerateInstanceId(),
    };

    private static uint TimeOf(string kind, long id) => kind switch
    {
        "child" => new IdStruct(id).Time,
        "unit" => (uint)(((ulong)id >> 34) & 0x1FFFFFFF),
        _ => new InstanceIdStruct(id).Time,
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_full_second_logs_once_and_later_ids_take_the_next_second(string kind, int perSecond, string overflow)
    {
        var seen = new HashSet<long>();
        for (var i = 0; i < perSecond; i++)
            Assert.True(seen.Add(Make(kind)));
        var firstSecond = TimeOf(kind, seen.First());
        // The message is due as the second's last value is handed out, before the spill below.
        // Only the first line of each log entry is compared.
        Assert.Equal(["Error:" + overflow], _log.Calls.Select(c => c.Split('\n')[0]));

        // Still the same frame: the second is full, so the time moves on instead of an id repeating.
        var spill = Make(kind);
        Assert.True(seen.Add(spill));
        Assert.Equal(firstSecond + 1, TimeOf(kind, spill));

        // The next frame is still in the first wall-clock second; it must not go back to it.
        _clock.Frame(s_noon.AddMilliseconds(500));
        for (var i = 0; i < 1000; i++)
            Assert.True(seen.Add(Make(kind)));
        Assert.Single(_log.Calls);
    }

    /// <summary>
    /// Three rounds make 120,000 ids, enough to wrap the counters of child and unit ids. Uniqueness
    /// then depends on the generator's time not following the clock backwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Setting_the_clock_back_never_repeats_an_id(string kind, int perSecond, string overflow)
    {
        _ = (perSecond, overflow);
        var seen = new HashSet<long>();
        for (var i = 0; i < 40_000; i++)
            Assert.True(seen.Add(Make(kind)));
        _clock.Frame(s_noon.AddHours(-1));
        for (var i = 0; i < 40_000; i++)
            Assert.True(seen.Add(Make(kind)));
        _clock.Frame(s_noon.AddSeconds(-1));
        for (var i = 0; i < 40_000; i++)
            Assert.True(seen.Add(Make(kind)));
    }

    /// <summary>
    /// Valid zones are 0 to 1023. 65536 + 7 would become 7 if cut to 16 bits, so the check must
    /// come before any narrowing.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(1024)]
    [InlineData(1025)]
    [InlineData(65536 + 7)]
    public void Zones_outside_the_zone_field_are_refused_and_change_nothing(int zone)
    {
        var error = Assert.Throws<ArgumentException>(() => _ids.GenerateUnitId(zone));
        Assert.Equal($"zone > MaxZone: {zone}", error.Message);
        var next = _ids.GenerateUnitId(5);
        // A counter of 1 shows that the refused call did not use up a value.
        Assert.Equal(1, (int)(next & 0xFFFF));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(1023)]
    public void Unit_ids_are_negative_and_carry_their_zone(int zone)
    {
        var id = _ids.GenerateUnitId(zone);
        Assert.True(id < 0);
        Assert.Equal(zone, UnitIdStruct.GetUnitZone(id));
        Assert.Equal(1, (int)((id >> 16) & 0xFF));
        Assert.Equal(SecondsSince2020Local(s_noon), (uint)(((ulong)id >> 34) & 0x1FFFFFFF));
    }

    [Fact]
    public void Unpacking_and_packing_give_the_id_back()
    {
        for (var i = 0; i < 3; i++)
        {
            var key = _ids.GenerateId();
            var instance = _ids.GenerateInstanceId();
            Assert.True(key > 0 && instance > 0);
            Assert.Equal(key, new IdStruct(key).ToLong());
            Assert.Equal(instance, new InstanceIdStruct(instance).ToLong());
        }
        // With every bit set, a field that was too narrow or overlapped another would change the
        // number on the way back.
        Assert.Equal(long.MaxValue, new IdStruct(long.MaxValue).ToLong());
        Assert.Equal(-1L, new InstanceIdStruct(-1L).ToLong());
    }

    [Fact]
    public void The_structs_lay_out_and_print_their_fields()
    {
        // Child ids hold the time from bit 34, the process from bit 16 and the value below.
        // Instance ids use bits 36 and 18, which gives the value 18 bits.
        Assert.Equal((1L << 34) | (2L << 16) | 3, new IdStruct(1, 2, 3).ToLong());
        Assert.Equal((1L << 36) | (2L << 18) | 3, new InstanceIdStruct(1, 2, 3).ToLong());
        Assert.Equal((2L << 18) | 3, new InstanceIdStruct(2, 3).ToLong());
        // Inputs wider than their fields are cut, not refused: 0x10005 becomes zone 5 and 0x102
        // becomes process 2.
        var unit = new UnitIdStruct(0x1_0005, 0x1_02, 9, 4);
        Assert.Equal(((ushort)5, (byte)2), (unit.Zone, unit.ProcessMode));
        Assert.Equal(unchecked((long)(1UL << 63)) | (9L << 34) | (5L << 24) | (2L << 16) | 4, unit.ToLong());

        Assert.Equal("process: 2, time: 1, value: 3", new IdStruct(1, 2, 3).ToString());
        Assert.Equal("process: 2, value: 3 time: 1", new InstanceIdStruct(1, 2, 3).ToString());
        Assert.Equal("ProcessMode: 2, value: 4 time: 9", unit.ToString());
    }

    [Fact]
    public void Dispose_resets_the_epochs_and_the_child_key_counter()
    {
        _ids.GenerateId();
        _ids.GenerateId();
        _ids.Dispose();
        // With the epochs reset, ids carry the plain frame time in seconds, masked to 30 bits for
        // child ids and 28 for instance ids.
        var sinceEpoch = (uint)(TimeInfo.Instance.FrameTime / 1000);
        var key = new IdStruct(_ids.GenerateId());
        Assert.Equal((sinceEpoch & 0x3FFFFFFF, (ushort)1), (key.Time, key.Value));
        Assert.Equal(sinceEpoch & 0xFFFFFFF, new InstanceIdStruct(_ids.GenerateInstanceId()).Time);
    }

    [Fact]
    public void The_shared_generator_stays_the_same()
    {
        var shared = IdGenerater.Instance;
        Assert.Same(shared, IdGenerater.Instance);
    }
}
