/*
 * Looks the key's text up synchronously and assigns it before the returned task exists.
 */
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>Gives a rich text its key's text.</summary>
public sealed class LocalizeTarget_Text : ALocalizeTarget<Label>
{
    protected override Task _DoLocalize()
    {
        if (_target is not null)
            _target.Text = LocalizeComponent.Instance!.GetText(_key);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Empty because GetText, unlike the image lookups, takes no group to release.
    /// </summary>
    protected override void _ReleaseAsset()
    {
    }
}
