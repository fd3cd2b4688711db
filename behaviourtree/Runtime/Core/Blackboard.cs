namespace Novaro;

/// <summary>Data shared by the nodes of one tree; one instance per tree, handed to every node by
/// <see cref="BehaviourTree.Bind"/>. Trees of the logic modules keep their shared values in subclasses.</summary>
/// <remarks>The blackboard is plain data of its tree: a copy of the tree gets a copy of it (field by field), so two
/// runs of one tree asset never share values.</remarks>
[Serializable]
public class Blackboard
{
    internal Blackboard Copy() => (Blackboard)MemberwiseClone();
}
