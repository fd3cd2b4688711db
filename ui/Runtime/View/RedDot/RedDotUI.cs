using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>Marks its scene object as a red-dot mark; the UI framework binds it when its UI wakes, unless <see cref="manual_regist"/>.</summary>
public sealed class RedDotUI : Behaviour
{
    public bool manual_regist;

    public string red_dot_type = string.Empty;

    /// <summary>Bind with this behaviour's instance id as the dot id.</summary>
    public bool auto_generate_id;

    public string red_dot_id = string.Empty;

    /// <summary>Group names joined by "|"; empty for no filter.</summary>
    public string red_dot_group = string.Empty;

    public RedDotAnimation? redDotAnimation;

    protected override void OnEnabled()
    {
        if (redDotAnimation is null || !redDotAnimation.IsAlive)
            redDotAnimation = SceneObject.AddComponent<RedDotAnimation>();
    }
}
