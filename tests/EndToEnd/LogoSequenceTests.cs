/*
 * Runs SkeletonLogoSequence and SkeletonAnimator on a HeadlessHost whose frames the tests step by
 * hand, 60 to a second of animation. The logo tests write Logo.json into a temporary resources
 * folder, or leave it out, before they create the sequence; then they step the host and check
 * WaitComplete, the layer or the console. xUnit creates the class anew for each test case, so each
 * starts with an empty folder, which Dispose removes.
 */
using Novaro.Engine.Animation;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.UI;

namespace Novaro.EndToEnd.Tests;

public sealed class LogoSequenceTests : IDisposable
{
    private readonly string _resources = Directory.CreateTempSubdirectory("novaro-logo-").FullName;

    public void Dispose() => Directory.Delete(_resources, recursive: true);

    private HeadlessHost Host() => new(new EngineSettings { ResourcesFolder = _resources });

    [Fact]
    public void The_logo_plays_its_animation_for_its_length_on_the_frame_clock_and_then_goes()
    {
        // The one-second "animation" is the one played, although "intro" comes first in the file.
        File.WriteAllText(Path.Combine(_resources, "Logo.json"), """{"animations": {"intro": 0.5, "animation": 1.0}}""");
        using var host = Host();
        var root = RectTransform.Create("InitUI");
        var logo = new SkeletonLogoSequence(root, "Logo");

        host.Step(50); // 50 of the 60 frames of the one-second "animation"
        Assert.False(logo.WaitComplete().IsCompleted);
        Assert.Equal("animation", logo.Animator.GetCurrent(0)?.Animation);
        // Makes 62 frames in all, just past the 60 that the animation takes.
        host.Step(12);
        Assert.True(logo.WaitComplete().IsCompletedSuccessfully);
        host.Step(1);
        Assert.False(logo.Layer.IsAlive);
    }

    [Theory]
    [InlineData(null, "is not in the built-in resources")]
    [InlineData("{\"animations\": 3}", "needs an \"animations\" object")]
    [InlineData("{\"animations\": {}}", "has no animation")]
    [InlineData("not a skeleton", "does not parse")]
    public void A_missing_or_broken_logo_ends_the_wait_at_once_with_the_failure_logged(string? text, string failure)
    {
        if (text is not null)
            File.WriteAllText(Path.Combine(_resources, "Logo.json"), text);
        using var host = Host();
        using var capture = EngineConsole.Capture();
        var logo = new SkeletonLogoSequence(RectTransform.Create("InitUI"), "Logo");

        host.Step(1);
        // A failure still completes the wait successfully, so code awaiting the logo goes on and
        // the problem shows in the log.
        Assert.True(logo.WaitComplete().IsCompletedSuccessfully);
        var entry = Assert.Single(capture.OfKind(ConsoleEntryKind.Error));
        Assert.Contains("[InitUI] the logo sequence failed", entry.Message);
        Assert.Contains(failure, entry.Message);
    }

    [Fact]
    public void A_looping_track_completes_every_cycle()
    {
        using var host = Host();
        var animator = new Engine.Scene.SceneObject("Skeleton").AddComponent<SkeletonAnimator>();
        animator.Skeleton = SkeletonData.Parse("""{"animations": {"idle": 0.25}}""");
        var cycles = 0;
        animator.SetAnimation(0, "idle", loop: true).Complete += _ => cycles++;
        // Sixty frames are one second, which holds four cycles of 0.25 s; the looping track is
        // still set after them.
        host.Step(60);
        Assert.Equal(4, cycles);
        Assert.NotNull(animator.GetCurrent(0));
    }
}
