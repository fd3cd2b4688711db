namespace Novaro;

/// <summary>
/// What the registry reads of a system object: its kind flag, the entity class it serves, and its kind
/// interface (for awake systems with arguments, the interface over those argument types).
/// </summary>
public interface ISystemType
{
    SystemType system_type { get; }

    Type Type();

    Type SystemType();
}
