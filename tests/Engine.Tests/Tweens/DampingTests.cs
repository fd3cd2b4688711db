/*
 * Steps the damping helper at fixed steps. The velocity goes in by reference and carries the
 * motion from call to call, so each run keeps one variable for it beside its value.
 */
using System.Numerics;
using Novaro.Engine.Tweens;

namespace Novaro.Engine.Tests.Tweens;

public sealed class DampingTests
{
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(10f, -5f)]
    public void A_smooth_damp_arrives_near_the_target_in_about_its_time_without_passing_it(float start, float target)
    {
        var value = start;
        var velocity = 0f;
        // -1 for a falling run, so one check serves both directions.
        var sign = MathF.Sign(target - start);
        for (var frame = 0; frame < 120; frame++)
        {
            value = Damping.SmoothDamp(value, target, ref velocity, 0.3f, 1f / 60f);
            Assert.True(sign * (target - value) >= 0f, $"passed the target at frame {frame}: {value}");
            // Frame 17 is the 18th step, 18/60 = 0.3 s, which is the smooth time asked for.
            if (frame == 17)
                Assert.InRange(MathF.Abs(target - value) / MathF.Abs(target - start), 0.1f, 0.6f);
        }
        Assert.Equal(target, value, 2);
    }

    [Fact]
    public void A_smooth_damp_keeps_its_speed_under_the_cap_and_holds_still_on_a_zero_step()
    {
        var value = 0f;
        var velocity = 0f;
        for (var frame = 0; frame < 10; frame++)
        {
            var next = Damping.SmoothDamp(value, 100f, ref velocity, 0.1f, 0.1f, maxSpeed: 5f);
            // 5 per second for 0.1 s allows 0.5 a step.
            Assert.True(next - value <= 0.5f + 1e-4f, $"moved {next - value} in 0.1 s");
            value = next;
        }
        Assert.Equal(value, Damping.SmoothDamp(value, 100f, ref velocity, 0.1f, 0f));

        var v2 = Vector2.Zero;
        var position = Damping.SmoothDamp(new Vector2(0, 0), new Vector2(3, 4), ref v2, 0.2f, 0.05f, maxSpeed: 10f);
        Assert.True(position.Length() <= 0.5f + 1e-4f);
        // (3, 4) has length 5, so its direction is (0.6, 0.8): the cap shortens the move without
        // turning it.
        Assert.True(Vector2.Distance(new Vector2(0.6f, 0.8f), Vector2.Normalize(position)) < 1e-5f);
    }
}
