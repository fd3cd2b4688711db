namespace Novaro.Engine.Diagnostics;

/// <summary>
/// Raises the engine's notifications: calls each handler in turn; one that throws is reported to the
/// <see cref="EngineConsole"/> and the rest still run, so a faulty subscriber never breaks the code that raised it.
/// </summary>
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
