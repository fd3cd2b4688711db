namespace Novaro;

/// <summary>An entity that only serves as a node of the tree; it has no state and no systems.</summary>
public sealed class EmptyComponent : Entity
{
}
