using Novaro.Engine.Scene;
using Novaro.Engine.Tweens;

namespace Novaro.Engine.UI;

/// <summary>
/// Applies to its object and everything below: <see cref="Alpha"/> multiplies the opacity of every graphic;
/// with <see cref="Interactable"/> off the controls below do not react; with <see cref="BlocksRaycasts"/> off
/// the graphics below are not hit by raycasts. Groups multiply and combine down the tree unless
/// <see cref="IgnoreParentGroups"/> starts afresh here.
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    private float _alpha = 1;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    [TemplateField]
    public float Alpha
    {
        get => _alpha;
        set => Set(ref _alpha, Math.Clamp(value, 0, 1));
    }

    [TemplateField]
    public bool Interactable { get; set; } = true;

    [TemplateField]
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => Set(ref _blocksRaycasts, value);
    }

    [TemplateField]
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set => Set(ref _ignoreParentGroups, value);
    }

    /// <summary>False when this group or one above it (up to an ignoring group) is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o.GetComponent<CanvasGroup>() is { IsAlive: true } g)
            {
                if (!g.Interactable)
                    return false;
                if (g.IgnoreParentGroups)
                    return true;
            }
        return true;
    }

    // Alpha and raycast blocking are part of what the canvas above records.
    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        NotifySubtreeChanged();
    }
}
