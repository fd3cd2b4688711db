using System.Globalization;
using System.Runtime.CompilerServices;

namespace Novaro;

/// <summary>
/// The layout of an instance id: bits 0–17 <see cref="Value"/>, 18–35 <see cref="Process"/>, 36–63
/// <see cref="Time"/> (seconds since 1 January 00:00 of the generator's year, on the local calendar).
/// </summary>
public struct InstanceIdStruct
{
    public uint Time;
    public int Process;
    public uint Value;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public InstanceIdStruct(uint time, int process, uint value)
    {
        Time = time;
        Process = process;
        Value = value;
    }

    /// <summary>An id with <see cref="Time"/> 0, as the root scene's.</summary>
    public InstanceIdStruct(int process, uint value)
        : this(0, process, value)
    {
    }

    /// <summary>Unpacks an instance id.</summary>
    public InstanceIdStruct(long id)
    {
        var bits = (ulong)id;
        Value = (uint)(bits & IdGenerater.Mask18bit);
        Process = (int)((bits >> 18) & IdGenerater.Mask18bit);
        Time = (uint)(bits >> 36);
    }

    /// <summary>Packs the fields without masking.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly long ToLong() => (long)(Value | ((ulong)(long)Process << 18) | ((ulong)Time << 36));

    public override readonly string ToString() =>
        string.Format(CultureInfo.CurrentCulture, "process: {0}, value: {1} time: {2}", Process, Value, Time);
}
