namespace Novaro;

/// <summary>Status flags of an <see cref="Entity"/>.</summary>
[Flags]
public enum EntityStatus : byte
{
    None = 0,

    /// <summary>Taken from, and given back to, the object pool.</summary>
    IsFromPool = 1,

    /// <summary>Known to <see cref="EventSystem"/>.</summary>
    IsRegister = 1 << 1,

    /// <summary>Stored in its parent's components rather than its children.</summary>
    IsComponent = 1 << 2,

    /// <summary>Made by the framework; while clear, the next first domain runs the deserialize systems.</summary>
    IsCreate = 1 << 3,
}
