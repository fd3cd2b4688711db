namespace Novaro.DevServer;

/// <summary>What a fault does to the reply of a route it is set on.</summary>
public enum FaultKind
{
    /// <summary>Announce the whole length, send part of the body, then reset the connection.</summary>
    DropMidBody,

    /// <summary>Send a shorter body with a matching length: a clean reply that is simply cut short.</summary>
    Truncate,

    /// <summary>Send the whole body with one byte flipped.</summary>
    CorruptByte,

    /// <summary>Send part of the body, then nothing more until the client gives up or the server stops.</summary>
    Stall,

    /// <summary>Answer <see cref="Fault.Status"/> (404, 500, …) with a short plain body instead of the reply.</summary>
    Status,

    /// <summary>Answer a ranged request with the whole resource and 200, as a server without range support does.</summary>
    IgnoreRange,
}

/// <summary>
/// One fault for a route. <see cref="AtByte"/> is where the body is cut, stalled or corrupted (by default its
/// middle); <see cref="Times"/> is how many replies it spoils before it clears itself.
/// </summary>
public sealed record Fault(FaultKind Kind)
{
    public int Status { get; init; } = 500;

    public long? AtByte { get; init; }

    public int Times { get; init; } = int.MaxValue;

    public static Fault Answer(int status, int times = int.MaxValue) => new(FaultKind.Status) { Status = status, Times = times };

    /// <summary>The body offset the fault acts at, for a body of <paramref name="length"/> bytes.</summary>
    public long Offset(long length) => Math.Clamp(AtByte ?? length / 2, 0, Math.Max(0, length - 1));
}
