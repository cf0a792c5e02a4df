namespace Brevalon.Engine.Tests.Core;

public class FixedStepPolicyTests
{
    // frame deltas, time scale -> steps per frame, accumulator after the last frame (in steps)
    public static TheoryData<float[], float, int[], double> Cases => new()
    {
        { [1f / 60, 1f / 60, 1f / 60], 1f, [1, 1, 1], 0 },
        { [1f / 120, 1f / 120, 1f / 120, 1f / 120], 1f, [0, 1, 0, 1], 0 },
        { [1f / 30], 1f, [2], 0 },
        { [0.025f], 1f, [1], 0.5 },                       // the remainder is carried
        { [0.09f], 1f, [4], 0.4 },                        // 5.4 steps due: 4 run, a whole one dropped, 0.4 carried
        { [1f], 1f, [4], 1 },                             // clamped to 0.1 s (a hair under 6 steps), capped at 4, one whole step dropped
        { [1f / 60, 1f / 60], 0f, [0, 0], 0 },            // time scale 0 freezes fixed steps
        { [1f / 60, 1f / 60], 0.5f, [0, 1], 0 },
        { [0f, 0f], 1f, [0, 0], 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Steps_per_frame_follow_the_accumulator_rule(float[] deltas, float timeScale, int[] expectedSteps, double expectedRemainderSteps)
    {
        var settings = new EngineSettings();
        var policy = new FixedStepPolicy();
        var steps = deltas.Select(d => policy.Advance(d, timeScale, settings)).ToArray();
        Assert.Equal(expectedSteps, steps);
        Assert.Equal(expectedRemainderSteps, policy.Accumulator / settings.FixedDeltaTime, 3);
        Assert.InRange(policy.Alpha, 0f, 1f);
    }

    [Fact]
    public void A_long_run_of_sixtieths_never_drifts_into_a_skipped_or_double_step()
    {
        var settings = new EngineSettings();
        var policy = new FixedStepPolicy();
        for (int i = 0; i < 100_000; i++) Assert.Equal(1, policy.Advance(1f / 60f, 1f, settings));
    }
}
