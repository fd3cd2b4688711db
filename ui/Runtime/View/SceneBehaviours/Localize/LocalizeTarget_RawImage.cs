using Novaro.Engine.UI;

namespace Novaro;

/// <summary>Gives a raw image the texture at its key's path, loaded under this target's own group.</summary>
public sealed class LocalizeTarget_RawImage : ALocalizeTarget<RawImage>
{
    protected override async Task _DoLocalize()
    {
        var target = _target;
        var texture = await LocalizeComponent.Instance!.GetRawImage(GetHashCode(), _key);
        if (target is { IsAlive: true })
            target.Texture = texture;
    }

    protected override void _ReleaseAsset()
    {
        LocalizeComponent.Instance?.Release(GetHashCode());
        if (_target is { IsAlive: true })
            _target.Texture = null;
    }
}
