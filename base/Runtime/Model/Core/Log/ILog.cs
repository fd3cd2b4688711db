namespace Novaro;

/// <summary>
/// A log sink: where <see cref="Log"/> hands every message that passes its level filter. Called on the
/// logging caller's thread, without any lock; a sink that is shared across threads serialises itself.
/// </summary>
public interface ILog
{
    void Trace(string message);

    void Warning(string message);

    void Info(string message);

    void Debug(string message);

    void Error(string message);

    void Trace(string format, params object?[] args);

    void Warning(string format, params object?[] args);

    void Info(string format, params object?[] args);

    void Debug(string format, params object?[] args);

    void Error(string format, params object?[] args);

    /// <summary>An error written without the call stack the sink would otherwise attach.</summary>
    void ErrorNoTrace(string format, params object?[] args);
}
