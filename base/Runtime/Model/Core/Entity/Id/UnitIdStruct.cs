using System.Globalization;

namespace Novaro;

/// <summary>
/// The layout of a unit id: bits 0–15 <see cref="Value"/>, 16–23 <see cref="ProcessMode"/>, 24–33
/// <see cref="Zone"/>, 34–62 the low 29 bits of <see cref="Time"/> (seconds since 2020-01-01 00:00), and
/// bit 63 always set, so unit ids are negative.
/// </summary>
public struct UnitIdStruct
{
    public uint Time;
    public ushort Zone;
    public byte ProcessMode;
    public ushort Value;

    /// <summary>Keeps the low 16 bits of <paramref name="zone"/> and the low 8 bits of <paramref name="process"/>.</summary>
    public UnitIdStruct(int zone, int process, uint time, ushort value)
    {
        Time = time;
        ProcessMode = (byte)process;
        Zone = (ushort)zone;
        Value = value;
    }

    /// <summary>Packs the fields without masking and sets bit 63 last.</summary>
    public readonly long ToLong() =>
        (long)(Value | ((ulong)ProcessMode << 16) | ((ulong)Zone << 24) | ((ulong)Time << 34) | (1UL << 63));

    /// <summary>The zone field (bits 24–33) of a unit id.</summary>
    public static int GetUnitZone(long unitId) => (int)(((ulong)unitId >> 24) & 0x3FF);

    public override readonly string ToString() =>
        string.Format(CultureInfo.CurrentCulture, "ProcessMode: {0}, value: {1} time: {2}", ProcessMode, Value, Time);
}
