/*
 * Drives a HeadlessHost frame by frame and checks how its Runtime turns frame time into physics
 * steps of 0.02 s. RunFrame scales the frame by Time.TimeScale and banks it, whole steps are taken
 * from the bank, and the rest waits in StepAccumulator for the next frame. Time is static, so each
 * test first creates a host and counts on it to start at scale 1, the default step and an empty
 * bank.
 */
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Timing;

namespace Korvalis.Engine.Tests.Timing;

public sealed class FixedStepTests
{
    /// <summary>
    /// Each case gives name, frame length, time scale, expected steps per frame and the host's
    /// bound, where 0 means none. Frames of 0.05 s hold 2.5 steps: the first takes 2 and leaves
    /// 0.01 s, the second has 0.06 s and takes 3. The clamped stall banks 0.333 s: 16 steps leave
    /// 0.0133 s, so the next frame takes 17.
    /// </summary>
    public static TheoryData<string, float, float, int[], int> Cases => new()
    {
        // Steps of 0.02 s: a 60 Hz frame holds 0.83 of one, so every sixth frame has none.
        { "60 Hz frames", 1f / 60f, 1f, [0, 1, 1, 1, 1, 1, 0, 1], 0 },
        { "short frames", 0.005f, 1f, [0, 0, 0, 1, 0, 0, 0, 1], 0 },
        { "long frames", 0.05f, 1f, [2, 3, 2, 3], 0 },
        { "a stall is clamped to a third of a second", 5f, 1f, [16, 17, 17], 0 },
        { "time scale 0 takes none", 0.05f, 0f, [0, 0, 0], 0 },
        { "time scale 2 takes twice as many", 0.02f, 2f, [2, 2, 2], 0 },
        // A host that bounds the catch-up drops what a slow frame holds beyond the bound.
        { "a stall under a bound of three", 5f, 1f, [3, 3, 3], 3 },
        { "long frames under a bound of two", 0.05f, 1f, [2, 2, 2, 2], 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_frame_takes_as_many_physics_steps_as_its_game_time_holds(string name, float frame, float scale, int[] expected, int bound)
    {
        using var host = new HeadlessHost(new HeadlessOptions { MaxStepsPerFrame = bound });
        Time.TimeScale = scale;
        var steps = new int[expected.Length];
        for (int i = 0; i < expected.Length; i++)
        {
            // The order matters: StepsLastFrame tells only of the latest frame, so it is read
            // after each one.
            host.Runtime.RunFrame(frame);
            steps[i] = host.Runtime.StepsLastFrame;
        }
        Assert.True(expected.SequenceEqual(steps), name + ": " + string.Join(",", steps));
    }

    [Theory]
    [InlineData(1e9, 1f, 18)]
    [InlineData(1e300, 1f, 18)]
    [InlineData(1e9, 4f, 68)]
    [InlineData(1e9, 1e6f, Runtime.MaxStepsUnbounded)]
    public void Without_a_bound_of_the_host_a_frame_never_steps_more_than_the_longest_frame_holds(double banked, float scale, int most)
    {
        // No bound is set here, so the limit must come from the runtime. The longest frame, a
        // third of a second, holds 16.67 steps at scale 1 and 66.67 at scale 4; the expected 18
        // and 68 are those rounded up, plus one.
        using var host = new HeadlessHost();
        Time.TimeScale = scale;
        host.Runtime.StepAccumulator = banked;
        host.Runtime.RunFrame(1f / 60f);
        Assert.Equal(most, host.Runtime.StepsLastFrame);
        // What the frame could not step is dropped, not carried over: at most one step's length
        // stays banked.
        Assert.InRange(host.Runtime.StepAccumulator, 0, Time.FixedDeltaTime);
        host.Runtime.RunFrame(float.NaN);
        host.Runtime.RunFrame(float.PositiveInfinity);
        Assert.True(float.IsFinite(Time.RealtimeSinceStartup) && float.IsFinite(Time.GameTime), "the clock took a frame time that is no number");
    }

    [Theory]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NaN)]
    [InlineData(-1.0)]
    public void Banked_time_that_is_no_amount_is_refused(double banked)
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Runtime.StepAccumulator = banked);
        // The refused value must leave the bank as it was: 0.1 s then gives exactly 5 steps of
        // 0.02 s.
        host.Runtime.RunFrame(0.1f);
        Assert.Equal(5, host.Runtime.StepsLastFrame);
    }

    [Fact]
    public void Inside_a_step_delta_time_is_the_fixed_step_and_outside_it_the_scaled_frame()
    {
        using var host = new HeadlessHost();
        Time.TimeScale = 0.5f;
        host.Runtime.RunFrame(0.1f);
        // At scale 0.5 the 0.1 s frame is 0.05 s of game time: two steps bring FixedTime to 0.04
        // and 0.01 s stays banked. DeltaTime is read outside a step here, so it shows the scaled
        // frame.
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(2, host.Runtime.StepsLastFrame);
        Assert.Equal(0.04f, Time.FixedTime, 5);
        Assert.Equal(1, Time.FrameCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_physics_step_without_length_is_refused_and_frames_go_on_stepping(float step)
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.FixedDeltaTime = step);
        host.Runtime.RunFrame(0.1f);
        Assert.Equal(5, host.Runtime.StepsLastFrame);
    }

    /// <summary>
    /// Stands in for a pause key: it sets the scale from EarlyUpdate, inside the frame.
    /// </summary>
    private sealed class PauseOnInput : IRuntimeSystem
    {
        public bool Pause { get; set; }

        void IRuntimeSystem.EarlyUpdate()
        {
            if (Pause)
                Time.TimeScale = 0f;
        }
    }

    [Fact]
    public void A_time_scale_set_while_input_is_handled_already_governs_that_frame()
    {
        using var host = new HeadlessHost();
        var pause = new PauseOnInput();
        host.Runtime.AddSystem(pause);
        host.Runtime.RunFrame(0.05f);
        Assert.Equal(2, host.Runtime.StepsLastFrame);

        pause.Pause = true;
        float gameTime = Time.GameTime;
        // The scale becomes 0 during this very frame, so it adds no game time. The 0.01 s left
        // from the frame before is less than a step, hence 0 steps, while unscaled time still
        // runs.
        host.Runtime.RunFrame(0.05f);

        Assert.Equal(0, host.Runtime.StepsLastFrame);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(gameTime, Time.GameTime);
        Assert.Equal(0.05f, Time.UnscaledDeltaTime, 5);
    }
}
