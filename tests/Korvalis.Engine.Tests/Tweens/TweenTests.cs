/*
 * Checks tweens from creation to completion or kill, along with sequences, tags, loops and easing
 * curves. A tween reads and writes its value through the delegates it is given, so most tests
 * animate a captured local and compare it after a known number of frames. The host advances 1/60 s
 * per frame, which turns durations into frame counts: 0.5 s is 30 frames. Where a result would
 * fall right on a boundary, a test often runs one frame more.
 */
using System.Numerics;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Timing;
using Korvalis.Engine.Tweens;

namespace Korvalis.Engine.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// The tween lasts 0.1 s, which is the six frames run here. A game-time tween at scale 0 must
    /// neither move nor complete, while a real-time one ignores the scale.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, false)]
    [InlineData(true, 0f, true)]
    [InlineData(false, 1f, true)]
    public void Time_scale_stops_game_time_tweens_only(bool realTime, float timeScale, bool moves)
    {
        Time.TimeScale = timeScale;
        float value = 0f;
        bool done = false;
        Tweening.To(() => value, v => value = v, 1f, 0.1f).SetRealTime(realTime).OnComplete(() => done = true);

        m_Host.RunFrames(6);

        Assert.Equal(moves, done);
        Assert.Equal(moves ? 1f : 0f, value);
    }

    [Fact]
    public void A_tween_starts_on_the_next_frame_reads_its_start_after_the_delay_and_completes_once()
    {
        var obj = new GameObject("o");
        int completions = 0;
        var tween = obj.Transform.TweenLocalMove(new Vector3(10, 0, 0), 0.5f).SetDelay(0.25f).OnComplete(() => completions++);
        obj.Transform.LocalPosition = new Vector3(2, 0, 0);

        m_Host.RunFrames(14);
        // After 14 frames the 0.25 s delay, 15 frames long, is still running. This position
        // therefore becomes the start value, not the 2 set earlier or the 0 at creation.
        obj.Transform.LocalPosition = new Vector3(4, 0, 0);
        m_Host.RunFrames(16);
        Assert.Equal(4f, tween.StartValue.X);
        // After 30 frames the move is 0.25 s into its 0.5 s, so it is halfway from 4 to 10.
        Assert.Equal(7f, obj.Transform.LocalPosition.X, 3);

        m_Host.RunFrames(15);
        Assert.Equal(10f, obj.Transform.LocalPosition.X);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        // The extra frames would show a second completion if the finished tween were still being
        // updated.
        m_Host.RunFrames(5);
        Assert.Equal(1, completions);
        Assert.Equal(0, TweenSystem.Current.ActiveCount);
    }

    [Fact]
    public void A_sequence_runs_intervals_callbacks_and_joined_tweens_on_one_time_line()
    {
        var log = new List<string>();
        float a = 0f, b = 0f;
        var sequence = Tweening.Sequence()
            .AppendCallback(() => log.Add("start"))
            .AppendInterval(0.5f)
            .Append(Tweening.To(() => a, v => a = v, 1f, 0.5f).OnComplete(() => log.Add("a")))
            .Join(Tweening.To(() => b, v => b = v, 2f, 0.25f).OnComplete(() => log.Add("b")))
            .AppendCallback(() => log.Add("end"))
            .OnComplete(() => log.Add("done"));
        // The interval takes 0.5 s. The joined tween starts together with the appended one, so
        // only the longer of the two counts and the total is 0.5 + 0.5.
        Assert.Equal(1.0f, sequence.Duration);
        // The two inner tweens belong to the sequence and are not counted as active on their own.
        Assert.Equal(1, TweenSystem.Current.ActiveCount);

        m_Host.RunFrames(1);
        Assert.Equal(["start"], log);
        m_Host.RunFrames(29);
        Assert.Equal(0f, a);
        m_Host.RunFrames(16);
        // Frame 46 is at 0.767 s. The joined tween ended at 0.75 s, and the appended one is 0.267
        // s into its 0.5 s, which gives about 0.53.
        Assert.Equal(["start", "b"], log);
        Assert.Equal(2f, b);
        Assert.InRange(a, 0.45f, 0.55f);
        m_Host.RunFrames(15);
        Assert.Equal(["start", "b", "a", "end", "done"], log);
        Assert.Equal(1f, a);
    }

    [Fact]
    public void Tags_complete_or_kill_only_their_own_tweens()
    {
        float x = 0f, y = 0f, z = 0f;
        var completed = new List<string>();
        Tweening.To(() => x, v => x = v, 5f, 10f).SetTag("shake").OnComplete(() => completed.Add("x"));
        Tweening.To(() => y, v => y = v, 5f, 10f).SetTag("shake").OnComplete(() => completed.Add("y"));
        var other = Tweening.To(() => z, v => z = v, 5f, 10f).SetTag("other").OnComplete(() => completed.Add("z"));
        m_Host.RunFrames(2);

        Assert.Equal(2, Tweening.CountWithTag("shake"));
        // Complete moves the tweens to their end values and runs their callbacks before it
        // returns, with no frame in between. Kill, below, leaves the value where it was and runs
        // no callback.
        Assert.Equal(2, Tweening.Complete("shake"));
        Assert.Equal((5f, 5f), (x, y));
        Assert.Equal(["x", "y"], completed);
        Assert.Equal(0, Tweening.CountWithTag("shake"));

        float before = z;
        Assert.Equal(1, Tweening.Kill("other"));
        m_Host.RunFrames(2);
        Assert.Equal(before, z);
        Assert.False(other.IsActive);
        Assert.Equal(["x", "y"], completed);
    }

    [Fact]
    public void A_fading_shake_stays_within_its_strength_and_ends_at_its_origin()
    {
        var origin = new Vector3(1, 2, 0);
        var value = origin;
        var strength = new Vector3(0.1f, 0.1f, 0.1f);
        var samples = new List<Vector3>();
        Tweening.Shake(() => value, v => value = v, 0.5f, strength, vibrato: 15).SetTag("camera_shake").OnUpdate(() => samples.Add(value));

        m_Host.RunSeconds(0.6f);

        Assert.Equal(origin, value);
        Assert.True(samples.Count >= 29);
        // Without this check a shake that never moved would pass the limits below.
        Assert.Contains(samples, s => Vector3.Distance(s, origin) > 0.05f);
        foreach (var s in samples)
        {
            var d = Vector3.Abs(s - origin);
            Assert.True(d.X <= 0.1001f && d.Y <= 0.1001f && d.Z <= 0.1001f, s.ToString());
        }
        // Compares the widest swing in the first third with that in the last sixth. With 30
        // samples these are the first ten and the last five.
        float early = samples.Take(samples.Count / 3).Max(s => Vector3.Distance(s, origin));
        float late = samples.Skip(samples.Count * 5 / 6).Max(s => Vector3.Distance(s, origin));
        Assert.True(late < early, $"late {late} early {early}");
    }

    [Fact]
    public void A_tween_dies_with_its_linked_object_without_completing()
    {
        var obj = new GameObject("o");
        bool completed = false;
        var tween = obj.Transform.TweenScale(3f, 1f).OnComplete(() => completed = true);
        m_Host.RunFrames(3);
        GameObject.Destroy(obj);
        // Two seconds is twice the tween's length, so it would have completed by now had it
        // outlived the object.
        m_Host.RunFrames(120);
        Assert.True(tween.IsKilled);
        Assert.False(completed);
    }

    [Fact]
    public void Loops_restart_swing_back_or_carry_on()
    {
        float restart = 0f, yoyo = 0f, spin = 0f;
        Tweening.To(() => restart, v => restart = v, 1f, 0.5f).SetLoops(3);
        Tweening.To(() => yoyo, v => yoyo = v, 1f, 0.5f).SetLoops(2, LoopType.Yoyo);
        var endless = Tweening.To(() => spin, v => spin = v, 360f, 0.5f).SetLoops(-1, LoopType.Incremental);

        // 46 frames are 0.767 s, or 1.53 loops of 0.5 s. Restart is at 0.53 of its second loop,
        // yoyo is on its way back at 0.47, and incremental has added up to 1.53 × 360 = 552.
        m_Host.RunFrames(46);
        Assert.InRange(restart, 0.5f, 0.55f);
        Assert.InRange(yoyo, 0.45f, 0.5f);
        Assert.InRange(spin, 540f, 560f);
        // At 106 frames, 1.77 s, the three restart loops (1.5 s) and the two yoyo loops (1 s) are
        // over. Yoyo rests at 0 because its last loop runs backwards. The count of -1 never ends,
        // and spin has reached about 1272.
        m_Host.RunFrames(60);
        Assert.Equal(1f, restart);
        Assert.Equal(0f, yoyo);
        Assert.True(endless.IsActive);
        Assert.True(spin > 1200f);
    }

    [Fact]
    public void Completing_a_sequence_finishes_every_part_and_callback()
    {
        float a = 0f;
        int calls = 0;
        var sequence = Tweening.Sequence().AppendInterval(1f).Append(Tweening.To(() => a, v => a = v, 3f, 1f)).AppendCallback(() => calls++);
        sequence.Complete();
        // The frames after Complete would raise the call count to 2 if the sequence went on
        // playing.
        m_Host.RunFrames(2);
        Assert.Equal((3f, 1), (a, calls));
        Assert.True(sequence.IsComplete);
    }

    /// <summary>
    /// The list is read from the enum, so an ease added later is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
    }

    /// <summary>
    /// The curve leaves the range 0 to 1 on purpose, so code that uses an eased value cannot rely
    /// on that range.
    /// </summary>
    [Fact]
    public void In_out_back_overshoots_at_both_ends_and_crosses_the_middle()
    {
        Assert.True(Easing.Evaluate(Ease.InOutBack, 0.1f) < 0f);
        Assert.True(Easing.Evaluate(Ease.InOutBack, 0.9f) > 1f);
        Assert.Equal(0.5f, Easing.Evaluate(Ease.InOutBack, 0.5f), 4);
        Assert.Equal(0.25f, Easing.Evaluate(Ease.Linear, 0.25f));
    }
}
