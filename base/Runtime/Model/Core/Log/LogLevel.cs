namespace Novaro;

/// <summary>Severity of a log message; <see cref="Log.log_level"/> drops every message below it.</summary>
public enum LogLevel
{
    Trace = 0,
    Debug = 1,
    Info = 2,

    /// <summary>Warning messages. The member keeps its established spelling, which logic modules compile against.</summary>
    Waring = 3,
    Error = 4,
}
