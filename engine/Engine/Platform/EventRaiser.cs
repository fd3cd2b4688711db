using Novaro.Engine.Diagnostics;

namespace Novaro.Engine.Platform;

/// <summary>Calls each handler of a notification in turn; one that throws is reported to the console and the rest still run.</summary>
internal static class EventRaiser
{
    public static void Raise<T>(T? handlers, Action<T> call) where T : Delegate
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                call((T)handler);
            }
            catch (Exception ex)
            {
                EngineConsole.Exception(ex);
            }
        }
    }
}
