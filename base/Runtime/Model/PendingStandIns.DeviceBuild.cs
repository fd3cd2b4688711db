// Stand-in for a core facility that is being written on another branch; it goes away when the real
// one is merged: the warning level of Log (core services).
namespace Novaro;

internal static class PendingLog
{
    /// <summary>Log.Warning, until the logging front with its warning operation is merged.</summary>
    public static void Warning(string message)
    {
        if (Log.log_level <= LogLevel.Waring)
            Log.ILog?.Warning(message);
    }
}
