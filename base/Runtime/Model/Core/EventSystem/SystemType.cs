namespace Novaro;

/// <summary>The kinds of system; an entity class's flags are the OR of the kinds of its systems.</summary>
[Flags]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1008:Enums should have zero value",
    Justification = "The flags are an external contract without a zero member; 0 means no systems.")]
public enum SystemType
{
    Awake = 1,
    Deserialize = 1 << 1,
    Destroy = 1 << 2,
    DrawGizmos = 1 << 3,
    FixUpdate = 1 << 4,
    LateUpdate = 1 << 5,
    Load = 1 << 6,
    Update = 1 << 7,
}
