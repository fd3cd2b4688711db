// Stand-ins for framework and engine types that are being written on other branches. Each goes away
// when the real type is merged: Entity and AwakeSystem (entity framework), Log (core services), and the
// engine's persistent data folder, player preferences and system information.
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;

namespace Novaro
{
    public class Entity
    {
    }

    public abstract class AwakeSystem<T, A>
        where T : Entity
    {
        public void Run(Entity entity, A a) => Awake((T)entity, a);

        protected abstract void Awake(T self, A a);
    }

    internal static class Log
    {
        public static void Warning(string message) => EngineConsole.Warning(message);
    }
}

namespace Novaro.Engine.Platform
{
    internal static class Application
    {
        public static string persistentDataPath =>
            EngineContext.CurrentOrNull?.Settings.ResolveDataFolder()
            ?? Path.Combine(Path.GetTempPath(), "novaro-data");

        public static bool isEditor => false;
    }
}
