using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>Gives back an instance's template reference when the instance is destroyed, however that happens and whether or not it was ever active.</summary>
public sealed class InstanceAutoReleaser : Behaviour
{
    private bool _released;

    protected override void OnRemoved() => ReleaseOnce();

    internal void ReleaseOnce()
    {
        if (_released)
            return;
        _released = true;
        AssetPackageEx._ReleaseInstanceTracking(SceneObject);
    }
}
