using System.Globalization;
using System.Runtime.CompilerServices;

namespace Novaro;

/// <summary>
/// Makes the framework's 64-bit ids: child keys (<see cref="GenerateId"/>), instance ids
/// (<see cref="GenerateInstanceId"/>) and unit ids (<see cref="GenerateUnitId"/>), all with process
/// number 1. Their time fields come from <see cref="TimeInfo.FrameTime"/>, so every id of one frame
/// carries the same time. Main thread only; nothing is locked.
/// </summary>
/// <remarks>
/// <para>Each kind counts its ids per second. A second holds at most as many ids as its counter has
/// distinct values (65535 child keys or unit ids, 262143 instance ids); when one is full the overflow is
/// logged once and later ids of that kind take the next second, so no id repeats. The time field of a
/// kind never goes backwards: after the device clock moves back, ids keep counting in the latest second
/// used until the clock catches up.</para>
/// <para>The epochs are fixed when the generator is made; one that runs across New Year keeps counting
/// instance-id time from its first year.</para>
/// </remarks>
public sealed class IdGenerater : IDisposable
{
    public const int Mask18bit = 0x3FFFF;
    public const int MaxZone = 1024;

    private const ushort MaxPerSecond16 = ushort.MaxValue;
    private const uint MaxInstanceIdsPerSecond = Mask18bit;

    // An overflow is logged at the moment a counter reaches its limit, so each text is fixed; made once,
    // so building many entities in one second allocates nothing.
    private static readonly string s_idOverflow = Overflow("id count per sec overflow: {0}", MaxPerSecond16);
    private static readonly string s_instanceIdOverflow = Overflow("instanceid count per sec overflow: {0}", MaxInstanceIdsPerSecond);
    private static readonly string s_unitIdOverflow = Overflow("unitid count per sec overflow: {0}", MaxPerSecond16);

    private long epoch2020;
    private ushort value;
    private uint lastIdTime;
    private ushort idThisSecCount;

    private long instanceIdEpoch;
    private uint instanceIdValue;
    private uint lastInstanceIdTime;
    private uint instanceIdThisSecCount;

    private ushort unitIdValue;
    private uint lastUnitIdTime;
    private ushort unitIdThisSecCount;

    internal IdGenerater()
    {
        var origin = new DateTime(1970, 1, 1);
        epoch2020 = (new DateTime(2020, 1, 1) - origin).Ticks / TimeSpan.TicksPerMillisecond;
        var localYear = TimeInfo.Clock().DateTime.Year;
        instanceIdEpoch = (new DateTime(localYear, 1, 1) - origin).Ticks / TimeSpan.TicksPerMillisecond;
    }

    /// <summary>The generator, made when the class is first used and never replaced.</summary>
    public static IdGenerater Instance { get; } = new();

    /// <summary>A new child key.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public long GenerateId()
    {
        var time = NextSecond(TimeSince2020(), ref lastIdTime, ref idThisSecCount, s_idOverflow);
        value = (ushort)(value + 1 == MaxPerSecond16 ? 0 : value + 1);
        return new IdStruct(time, 1, value).ToLong();
    }

    /// <summary>A new instance id.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public long GenerateInstanceId()
    {
        var time = TimeSinceThisYear();
        if (time > lastInstanceIdTime)
        {
            lastInstanceIdTime = time;
            instanceIdThisSecCount = 1;
        }
        else if (instanceIdThisSecCount >= MaxInstanceIdsPerSecond)
        {
            lastInstanceIdTime++;
            instanceIdThisSecCount = 1;
        }
        else if (++instanceIdThisSecCount >= MaxInstanceIdsPerSecond)
        {
            Log.Error(s_instanceIdOverflow);
        }
        instanceIdValue = instanceIdValue + 1 > Mask18bit - 1 ? 0 : instanceIdValue + 1;
        return new InstanceIdStruct(lastInstanceIdTime, 1, instanceIdValue).ToLong();
    }

    /// <summary>
    /// A new unit id carrying <paramref name="zone"/>. The zone must fit the id's 10-bit zone field:
    /// below 0 or from <see cref="MaxZone"/> on it fails with "zone > MaxZone: {0}" and no counter changes.
    /// </summary>
    public long GenerateUnitId(int zone)
    {
        if (zone < 0 || zone >= MaxZone)
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "zone > MaxZone: {0}", zone));
        var time = NextSecond(TimeSince2020(), ref lastUnitIdTime, ref unitIdThisSecCount, s_unitIdOverflow);
        unitIdValue = (ushort)(unitIdValue + 1 == MaxPerSecond16 ? 0 : unitIdValue + 1);
        return new UnitIdStruct(zone, 1, time, unitIdValue).ToLong();
    }

    /// <summary>Resets both epochs (id times then count from 1970) and the child-key counter; the instance stays.</summary>
    public void Dispose()
    {
        epoch2020 = 0;
        instanceIdEpoch = 0;
        value = 0;
    }

    /// <summary>
    /// The second a 16-bit-counted id is stamped with: <paramref name="time"/>, or the last second used when
    /// that is later; the next one when the last second already holds 65535 ids.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint NextSecond(uint time, ref uint lastTime, ref ushort count, string overflow)
    {
        if (time > lastTime)
        {
            lastTime = time;
            count = 1;
        }
        else if (count == MaxPerSecond16)
        {
            lastTime++;
            count = 1;
        }
        else if (++count == MaxPerSecond16)
        {
            Log.Error(overflow);
        }
        return lastTime;
    }

    private static string Overflow(string format, uint limit) => string.Format(CultureInfo.InvariantCulture, format, limit);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private uint TimeSince2020() => (uint)((TimeInfo.Instance.FrameTime - epoch2020) / 1000);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private uint TimeSinceThisYear() => (uint)((TimeInfo.Instance.FrameTime - instanceIdEpoch) / 1000);
}
