using System.Globalization;

namespace Novaro;

/// <summary>Enumeration helpers. Members are walked in the order of their values taken as unsigned numbers, each declared name once.</summary>
public static class EnumHelper
{
    /// <summary>
    /// The position of the first member of <typeparamref name="T"/> whose value is <paramref name="value"/>,
    /// or -1. The underlying type must be a 32-bit signed integer (otherwise an invalid-cast error).
    /// </summary>
    public static int EnumIndex<T>(int value)
        where T : struct, Enum
    {
        var index = 0;
        foreach (var member in Enum.GetValues<T>())
        {
            if ((int)(object)member == value)
                return index;
            index++;
        }
        return -1;
    }

    /// <summary>The member named exactly <paramref name="str"/> (case counts, numbers are not names); the default when none is.</summary>
    public static T FromString<T>(string str)
        where T : struct, Enum =>
        str is not null && Enum.IsDefined(typeof(T), str) ? Enum.Parse<T>(str) : default;

    /// <summary>
    /// A lazy sequence of the members whose bits are all set in <paramref name="input"/> (a zero member
    /// always is). Each enumeration walks afresh; resetting one in place fails with a not-supported error.
    /// </summary>
    public static IEnumerable<T> Flags<T>(this T input)
        where T : struct, Enum
    {
        var bits = ToBits(input);
        foreach (var member in Enum.GetValues<T>())
        {
            var m = ToBits(member);
            if ((bits & m) == m)
                yield return member;
        }
    }

    /// <summary>The member's value as a 32-bit signed number; out of range fails with an overflow error.</summary>
    public static int ToInt32(this Enum input) => Convert.ToInt32(input, CultureInfo.InvariantCulture);

    public static uint ToUInt32(this Enum input) => Convert.ToUInt32(input, CultureInfo.InvariantCulture);

    public static long ToInt64(this Enum input) => Convert.ToInt64(input, CultureInfo.InvariantCulture);

    public static ulong ToUInt64(this Enum input) => Convert.ToUInt64(input, CultureInfo.InvariantCulture);

    // The raw bits of any underlying type (negative values included), for the flag test only.
    private static ulong ToBits<T>(T value)
        where T : struct, Enum => Type.GetTypeCode(typeof(T)) switch
        {
            TypeCode.SByte => unchecked((ulong)(sbyte)(object)value),
            TypeCode.Int16 => unchecked((ulong)(short)(object)value),
            TypeCode.Int32 => unchecked((ulong)(int)(object)value),
            TypeCode.Int64 => unchecked((ulong)(long)(object)value),
            _ => Convert.ToUInt64(value, CultureInfo.InvariantCulture),
        };
}
