// Stand-ins for core and engine facilities that are being written on other branches. Each goes away
// when the real one is merged: the warning level of Log (core services), and the engine's persistent
// data folder.
using Novaro.Engine.Hosting;

namespace Novaro
{
    internal static class PendingLog
    {
        /// <summary>Log.Warning, until the logging front with its warning operation is merged.</summary>
        public static void Warning(string message)
        {
            if (Log.log_level <= LogLevel.Waring)
                Log.ILog?.Warning(message);
        }
    }
}

namespace Novaro.Engine.Platform
{
    internal static class Application
    {
        public static string persistentDataPath =>
            EngineContext.CurrentOrNull?.Settings.ResolveDataFolder()
            ?? Path.Combine(Path.GetTempPath(), "novaro-data");
    }
}
