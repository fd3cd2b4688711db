/*
 * Collects warnings and errors in call order, in two lists a test can inspect, and drops trace,
 * info and debug messages. Format overloads store the finished text, built with the invariant
 * culture so that numbers read the same on any machine.
 */
using System.Globalization;

namespace Novaro.Model.Tests.LocalData;

/// <summary>A log sink that keeps the warning and error texts it is handed.</summary>
public sealed class RecordingLog : ILog
{
    public List<string> Warnings { get; } = [];

    public List<string> Errors { get; } = [];

    public void Trace(string message)
    {
    }

    public void Warning(string message) => Warnings.Add(message);

    public void Info(string message)
    {
    }

    public void Debug(string message)
    {
    }

    public void Error(string message) => Errors.Add(message);

    public void Trace(string format, params object?[] args)
    {
    }

    public void Warning(string format, params object?[] args) => Warnings.Add(string.Format(CultureInfo.InvariantCulture, format, args));

    public void Info(string format, params object?[] args)
    {
    }

    public void Debug(string format, params object?[] args)
    {
    }

    public void Error(string format, params object?[] args) => Errors.Add(string.Format(CultureInfo.InvariantCulture, format, args));

    /// <summary>
    /// Lands in Errors like any other error, so the list does not show which method was called.
    /// </summary>
    public void ErrorNoTrace(string format, params object?[] args) => Error(format, args);
}
