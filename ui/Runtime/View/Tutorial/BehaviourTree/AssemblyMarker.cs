namespace Novaro.UI.Nodes;

/// <summary>The module of the behaviour-tree nodes that drive the UI framework. A game that loads trees using them
/// registers this module with <see cref="EventSystem"/>, which puts the nodes on the tree loader's allow-list.</summary>
public sealed class AssemblyMarker
{
}
