using System.Runtime.InteropServices;

namespace Corvane;

/// <summary>
/// Eight bytes read as any of the simple kinds. Values are reinterpreted, never converted: the 8-byte kinds write all
/// eight bytes, the 4-byte kinds (bool as the int 0 or 1) only the first four.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 8)]
public struct SimpleTypeUnion
{
    [FieldOffset(0)] public ulong ul;
    [FieldOffset(0)] public long l;
    [FieldOffset(0)] public uint ui;
    [FieldOffset(0)] public int i;
    [FieldOffset(0)] public float f;
    [FieldOffset(0)] public double d;

    public void SetUlong(ulong value) => ul = value;

    public readonly ulong GetUlong() => ul;

    public void Setlong(long value) => l = value;

    public readonly long Getlong() => l;

    public void SetInt(int value) => i = value;

    public readonly int GetInt() => i;

    public void SetBool(bool value) => i = value ? 1 : 0;

    public readonly bool GetBool() => i != 0;

    public void SetUInt(uint value) => ui = value;

    public readonly uint GetUInt() => ui;

    public void SetFloat(float value) => f = value;

    public readonly float GetFloat() => f;

    public void SetDouble(double value) => d = value;

    public readonly double GetDouble() => d;
}
