/*
 * Checks that FirstScene.Create makes the "Main" scene and hooks Game.Update into the frame loop,
 * and that disposing it removes the hook. TimeInfo.Clock is static, so the test puts the previous
 * clock back even on failure.
 */
using Novaro.Engine.Hosting;

namespace Novaro.App.Tests;

public sealed class FirstSceneTests
{
    [Fact]
    public void The_first_scene_makes_the_root_scene_and_the_frame_loop_drives_it_until_disposed()
    {
        var previousClock = TimeInfo.Clock;
        var now = new DateTimeOffset(2026, 12, 26, 10, 0, 0, TimeSpan.Zero);
        TimeInfo.Clock = () => now;
        try
        {
            using var host = new HeadlessHost();
            using (var first = FirstScene.Create(host.Context))
            {
                Assert.Equal("Main", Game.Scene.Name);

                host.Step(1);
                var frameTime = TimeInfo.Instance.FrameTime;
                now = now.AddSeconds(5);
                host.Step(1);
                // FrameTime counts milliseconds, so 5 s gives 5000.
                Assert.Equal(5000, TimeInfo.Instance.FrameTime - frameTime); // Game.Update ran this frame
            }

            Assert.DoesNotContain("Game.Update", host.Context.Loop.StepNames(Engine.Loop.FrameStage.Update));
        }
        finally
        {
            TimeInfo.Clock = previousClock;
        }
    }
}
