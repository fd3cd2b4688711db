using Novaro.Engine.Animation;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;
using Novaro.Engine.Tasks;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>
/// The boot screen's logo sequence: a skeleton from the built-in resources played once ("animation", else its
/// longest), held for the animation's length, then the logo layer is taken away. A missing or broken skeleton ends
/// the sequence at once, with the failure logged, so boot never waits on a logo that cannot play.
/// </summary>
public sealed class SkeletonLogoSequence : ILogoSequence
{
    private readonly TaskCompletionSource _done = FrameTasks.CompletionSource();

    /// <param name="parent">Where the logo layer goes (the boot screen's root).</param>
    /// <param name="resource">The skeleton's name in the built-in resources.</param>
    public SkeletonLogoSequence(Transform parent, string resource)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Resource = resource ?? throw new ArgumentNullException(nameof(resource));
        Layer = UIPlacement.Stretch("Logos", parent).SceneObject;
        UIPlacement.Fill((RectTransform)Layer.Transform, new Engine.Rendering.ColorRgba(0, 0, 0));
        // The stand-in draws no skeleton; the logo's word stands where the skeleton graphic would.
        UIPlacement.Text(UIPlacement.Stretch("Logo", Layer.Transform), "<b>NOVARO</b>", 72, TextAnchor.MiddleCenter, InitUI.Ink);
        Animator = Layer.AddComponent<SkeletonAnimator>();
        Start();
    }

    public string Resource { get; }

    public SceneObject Layer { get; }

    public SkeletonAnimator Animator { get; }

    /// <summary>True once the sequence has ended, played or failed.</summary>
    public bool IsComplete => _done.Task.IsCompleted;

    public Task WaitComplete() => _done.Task;

    private void Start()
    {
        try
        {
            var text = EngineContext.Current.Application.Resources.LoadText(Resource)
                ?? throw new FileNotFoundException($"the logo skeleton \"{Resource}\" is not in the built-in resources");
            Animator.Skeleton = SkeletonData.Parse(text);
            var animation = Animator.Skeleton.PickAnimation("animation")
                ?? throw new FormatException($"the logo skeleton \"{Resource}\" has no animation");
            Animator.SetAnimation(0, animation, loop: false).Complete += _ => End();
        }
        catch (Exception e) when (e is IOException or FormatException or ArgumentException)
        {
            EngineConsole.Error("[InitUI] the logo sequence failed: " + e.Message);
            End();
        }
    }

    private void End()
    {
        if (Layer.IsAlive)
            Layer.Destroy();
        _done.TrySetResult();
    }
}
