namespace Novaro;

/// <summary>
/// Marks an entity class whose instances are stored with their owner: marked children and components are
/// kept in the owner's serialised sets, and an owner rebuilt from stored data links them at its first domain.
/// </summary>
public interface ISerializeToEntity
{
}
