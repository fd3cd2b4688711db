using Novaro.Engine.UI;

namespace Novaro;

/// <summary>Gives a UI image the sprite at its key's path, loaded under this target's own group.</summary>
public sealed class LocalizeTarget_Image : ALocalizeTarget<Image>
{
    protected override async Task _DoLocalize()
    {
        var target = _target;
        var sprite = await LocalizeComponent.Instance!.GetSprite(GetHashCode(), _key);
        if (target is { IsAlive: true })
            target.Sprite = sprite;
    }

    protected override void _ReleaseAsset()
    {
        LocalizeComponent.Instance?.Release(GetHashCode());
        if (_target is { IsAlive: true })
            _target.Sprite = null;
    }
}
