using System.Globalization;
using System.Runtime.CompilerServices;

namespace Novaro;

/// <summary>
/// The layout of a child key: bits 0–15 <see cref="Value"/>, 16–33 <see cref="Process"/>, 34–63
/// <see cref="Time"/> (seconds since 2020-01-01 00:00 on the local calendar).
/// </summary>
public struct IdStruct
{
    public uint Time;
    public int Process;
    public ushort Value;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public IdStruct(uint time, int process, ushort value)
    {
        Time = time;
        Process = process;
        Value = value;
    }

    /// <summary>Unpacks a child key.</summary>
    public IdStruct(long id)
    {
        var bits = (ulong)id;
        Value = (ushort)(bits & 0xFFFF);
        Process = (int)((bits >> 16) & IdGenerater.Mask18bit);
        Time = (uint)(bits >> 34);
    }

    /// <summary>Packs the fields without masking: a process number wider than 18 bits spills into the time field.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly long ToLong() => (long)(Value | ((ulong)(long)Process << 16) | ((ulong)Time << 34));

    public override readonly string ToString() =>
        string.Format(CultureInfo.CurrentCulture, "process: {0}, time: {1}, value: {2}", Process, Time, Value);
}
