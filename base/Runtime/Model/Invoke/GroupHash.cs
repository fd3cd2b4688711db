namespace Novaro;

/// <summary>
/// Process-unique 32-bit numbers for the framework objects that own asset groups. An owner's hash code is
/// its load group; .NET's default hash codes can repeat, and two owners sharing a group would release each
/// other's assets, so owners answer one of these instead. Thread-safe.
/// </summary>
public static class GroupHash
{
    private static int s_last;

    /// <summary>The next number; never 0, and not repeated until 2^32 numbers have been handed out.</summary>
    public static int Next()
    {
        int next;
        while ((next = Interlocked.Increment(ref s_last)) == 0)
        {
        }
        return next;
    }
}
