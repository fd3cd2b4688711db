using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>Releases the assets it tracks, once each time they were tracked, when its scene object is destroyed (active or not).</summary>
public sealed class AssetAutoReleaser : Behaviour
{
    private readonly List<object> _assets = [];
    private bool _released;

    /// <summary>Adds one release of <paramref name="asset"/> for when the object goes; null is ignored.</summary>
    public void Track(object? asset)
    {
        if (asset is null)
            return;
        _assets.Add(asset);
    }

    internal int TrackedCount => _assets.Count;

    protected override void OnRemoved() => ReleaseAll();

    internal void ReleaseAll()
    {
        if (_released)
            return;
        _released = true;
        foreach (var asset in _assets)
            if (asset is not null)
                AssetPackageEx.Release(asset);
        _assets.Clear();
    }
}
