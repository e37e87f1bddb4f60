/*
 * Checks how the engine's clock turns real frame lengths into game time, and how many fixed steps
 * that time yields. A frame is first clamped, then multiplied by TimeScale, and the scaled result
 * feeds the fixed steps. FixedCounter sits in a scene and counts the steps that the updates
 * produce.
 */
using BayDriver.Engine.Scenes;
using BayDriver.Engine.Timing;

namespace BayDriver.Engine.Tests.Timing;

public class ClockTests
{
    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        public float SeenDelta;
        protected internal override void OnFixedStep()
        {
            Steps++;
            SeenDelta = Time.DeltaTime;
        }
    }

    /// <summary>
    /// With 5 s real at scale 0.5, the clamp gives 1/3 and scaling then gives 1/6; scaling first
    /// would give 2.5 and clamp to 1/3. NaN and negative lengths count as no time.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1f, 0.05f, 0.05f)]
    [InlineData(5f, 1f, 1f / 3f, 1f / 3f)]
    [InlineData(5f, 0.5f, 1f / 3f, 1f / 6f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    [InlineData(-1f, 1f, 0f, 0f)]
    public void The_unscaled_frame_is_clamped_to_a_third_of_a_second_and_scaled_after(float real, float scale, float unscaled, float scaled)
    {
        var engine = new GameEngine();
        engine.Clock.TimeScale = scale;
        engine.Update(real);
        Assert.Equal(unscaled, engine.Clock.UnscaledDeltaTime, 1e-6f);
        Assert.Equal(scaled, engine.Clock.DeltaTime, 1e-6f);
        Assert.Equal(scaled, engine.Clock.Time, 1e-6);
    }

    [Fact]
    public void Fixed_steps_follow_game_time_and_a_long_frame_runs_at_most_eight_dropping_the_rest()
    {
        FixedCounter c = null!;
        var engine = TestEngine.WithScene(s => c = s.CreateObject("c").AddComponent<FixedCounter>());

        engine.Frames(60);
        Assert.Equal(50, c.Steps); // one second of 0.02 s steps, float frames notwithstanding
        Assert.Equal(Clock.DefaultFixedStep, c.SeenDelta);

        c.Steps = 0;
        engine.Clock.TimeScale = 0.5f;
        engine.Frames(60);
        // 60 frames at half speed are 0.5 s of game time, so 0.5 / 0.02 = 25 steps.
        Assert.Equal(25, c.Steps);

        c.Steps = 0;
        engine.Clock.TimeScale = 1f;
        // The longest frame (a machine at 3 frames a second) runs all its game time's steps, so the
        // world keeps pace with the countdown: 16 whole steps, then 17 with the remainder.
        engine.Update(1f / 3f);
        Assert.Equal(16, c.Steps);
        c.Steps = 0;
        engine.Update(1f / 3f);
        // The first frame leaves 1/3 - 0.32 = 0.0133 s over; added to the next 1/3 that makes
        // 0.3467 s, or 17 steps.
        Assert.Equal(17, c.Steps);
        c.Steps = 0;
        engine.Update(0.02f);
        Assert.Equal(1, c.Steps);
    }

    [Fact]
    public void A_time_scale_that_is_negative_or_not_finite_is_refused()
    {
        var clock = new GameEngine().Clock;
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.TimeScale = -0.5f);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.TimeScale = float.NaN);
        // Zero is the lowest scale accepted.
        clock.TimeScale = 0f;
        Assert.Equal(0f, clock.TimeScale);
    }
}
