using Novaro.Engine.Scene;

namespace Novaro.Tests.AssetFixtures;

/// <summary>A plain template component with references to a transform and to other components.</summary>
public sealed class Counter : Component
{
    public int value;
    public Transform? anchor;
    public Counter?[] peers = [];
}
