using System.Globalization;

namespace Novaro;

/// <summary>
/// A three-part version number (major, minor, patch): the app's own version in the build settings and
/// the content version that boot compares it with.
/// </summary>
/// <remarks>
/// Ordering is by rank: major first, then minor, then patch. Equality and the hash code both follow the
/// three numbers; since the numbers are writable fields, a version used as a dictionary key must not be
/// changed while it is one.
/// </remarks>
public sealed class Version : IEquatable<Version>, IComparable<Version>
{
    /// <summary>The text carried by the failure for a version text with fewer than three parts.</summary>
    public const string FormatMessage = "[Version] string must be in format of 'major.minor.patch'";

    public int major;

    /// <summary>The minor number.</summary>
    public int miner;

    public int patch;

    /// <summary>0.0.0.</summary>
    public Version()
    {
    }

    /// <summary>
    /// Parses "major.minor.patch"; pieces after the third are ignored. Fewer than three pieces fail with
    /// an <see cref="ArgumentOutOfRangeException"/> carrying <see cref="FormatMessage"/>; a piece that is not
    /// a signed 32-bit decimal number of ASCII digits (an empty piece included) fails with a <see cref="FormatException"/>.
    /// </summary>
    public Version(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var pieces = text.Split('.');
        if (pieces.Length < 3)
            throw new ArgumentOutOfRangeException(nameof(text), FormatMessage);
        major = ParsePart(pieces[0], text);
        miner = ParsePart(pieces[1], text);
        patch = ParsePart(pieces[2], text);
    }

    public Version(int major, int minor, int patch)
    {
        this.major = major;
        miner = minor;
        this.patch = patch;
    }

    /// <summary>Each text parsed as a signed 32-bit decimal number, independent of regional settings.</summary>
    public Version(string major, string minor, string patch)
    {
        ArgumentNullException.ThrowIfNull(major);
        ArgumentNullException.ThrowIfNull(minor);
        ArgumentNullException.ThrowIfNull(patch);
        var whole = major + "." + minor + "." + patch;
        this.major = ParsePart(major, whole);
        miner = ParsePart(minor, whole);
        this.patch = ParsePart(patch, whole);
    }

    /// <summary>Copies the three numbers of <paramref name="other"/>.</summary>
    public void Copy(Version other)
    {
        ArgumentNullException.ThrowIfNull(other);
        major = other.major;
        miner = other.miner;
        patch = other.patch;
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", major, miner, patch);

    public override bool Equals(object? obj) => obj is Version other && this == other;

    public bool Equals(Version? other) => this == other;

    public override int GetHashCode() => HashCode.Combine(major, miner, patch);

    /// <summary>Compares by major, then minor, then patch; any version is greater than none.</summary>
    public int CompareTo(Version? other)
    {
        if (other is null)
            return 1;
        var c = major.CompareTo(other.major);
        if (c != 0)
            return c;
        c = miner.CompareTo(other.miner);
        return c != 0 ? c : patch.CompareTo(other.patch);
    }

    public static bool operator ==(Version? a, Version? b)
    {
        if (a is null || b is null)
            return a is null && b is null;
        return a.major == b.major && a.miner == b.miner && a.patch == b.patch;
    }

    public static bool operator !=(Version? a, Version? b) => !(a == b);

    /// <summary>True when <paramref name="a"/> ranks above <paramref name="b"/>; fails when either is none.</summary>
    public static bool operator >(Version a, Version b) => Ordered(a, b) > 0;

    /// <summary>True when <paramref name="a"/> ranks below <paramref name="b"/>; fails when either is none.</summary>
    public static bool operator <(Version a, Version b) => Ordered(a, b) < 0;

    /// <summary>Equality first, so two none operands answer true and a single none operand fails.</summary>
    public static bool operator >=(Version? a, Version? b) => a == b || a! > b!;

    /// <summary>Equality first, so two none operands answer true and a single none operand fails.</summary>
    public static bool operator <=(Version? a, Version? b) => a == b || a! < b!;

    private static int Ordered(Version a, Version b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return a.CompareTo(b);
    }

    private static int ParsePart(string piece, string whole)
    {
        // The number parser lets trailing NULs through ("3\0" reads as 3), so the text is held to an optional sign
        // and ASCII digits before it is parsed.
        var digits = piece.Length > 0 && piece[0] is '-' or '+' ? piece.AsSpan(1) : piece.AsSpan();
        if (digits.Length > 0 && !digits.ContainsAnyExceptInRange('0', '9')
            && int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            return value;
        throw new FormatException($"[Version] '{piece}' in '{whole}' is not a 32-bit number; {FormatMessage}");
    }
}
