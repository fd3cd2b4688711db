using Novaro.Engine.Audio;

namespace Novaro;

/// <summary>Puts the clip whose location is the table's text for <see cref="ALocalizeTarget{T}._key"/> into the audio source.</summary>
public sealed class LocalizeTarget_AudioSource : ALocalizeTarget<AudioSource>
{
    protected override async Task _DoLocalize()
    {
        var localize = LocalizeComponent.Instance ?? throw new InvalidOperationException("[Localize] there is no localisation component");
        var clip = await localize.GetAudio(GetHashCode(), _key);
        if (!IsAlive)
        {
            // Destroyed while the clip loaded: its release ran already, so give back what arrived late.
            localize.Release(GetHashCode());
            return;
        }
        if (_target is not null)
            _target.Clip = clip;
    }

    protected override void _ReleaseAsset()
    {
        if (LocalizeComponent.Instance is { } localize && AssetPackageComponent.Instance is not null)
            localize.Release(GetHashCode());
        if (_target is not null)
            _target.Clip = null;
    }
}
