/*
 * Checks at which point of a frame a coroutine resumes, and what ends it. xUnit builds a new
 * instance for each test, so each has its own host, runner and empty log. Steps and Runner write
 * to that one log, so the order of entries shows where a routine resumed. Tests that compare exact
 * entries first run one frame and clear the log.
 */
using System.Collections;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Routines;
using Korvalis.Engine.Timing;

namespace Korvalis.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly List<string> m_Log = [];
    private readonly Runner m_Runner;

    public RoutineTests()
    {
        // The host's field initializer has already run, so a runtime exists for this object. Log
        // must be set before a frame runs, as Update would fail on null.
        m_Runner = new GameObject("runner").AddComponent<Runner>();
        m_Runner.Log = m_Log;
    }

    public void Dispose() => m_Host.Dispose();

    private sealed class Runner : Behaviour
    {
        public List<string> Log = null!;

        protected internal override void Update() => Log.Add("update " + Time.FrameCount);

        protected internal override void LateUpdate() => Log.Add("late " + Time.FrameCount);
    }

    /// <summary>
    /// The body starts only when the iterator is first moved. It takes count + 1 moves to finish:
    /// with count 2, two log a step and the third logs the end.
    /// </summary>
    private IEnumerator Steps(object? wait, int count = 3)
    {
        for (int i = 0; i < count; i++)
        {
            m_Log.Add("step " + i + " at " + Time.FrameCount);
            yield return wait;
        }
        m_Log.Add("end at " + Time.FrameCount);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_then_once_per_frame_after_update()
    {
        m_Host.RunFrame();
        m_Log.Clear();
        var routine = m_Runner.StartCoroutine(Steps(null, count: 2));
        Assert.Equal(["step 0 at 1"], m_Log);
        Assert.False(routine!.IsFinished);

        // Frame 2 resumes the null wait and logs step 1. Frame 3 finds the loop done and finishes
        // the routine, still ahead of LateUpdate.
        m_Host.RunFrames(2);
        Assert.Equal(["step 0 at 1", "update 2", "step 1 at 2", "late 2", "update 3", "end at 3", "late 3"], m_Log);
        Assert.True(routine.IsFinished);
        Assert.Equal(0, m_Host.Runtime.RoutineCount);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_late_update_and_drawing_in_the_same_frame()
    {
        m_Host.RunFrame();
        m_Log.Clear();
        m_Runner.StartCoroutine(Steps(new WaitForEndOfFrame(), count: 2));
        int drawnBefore = m_Host.Render.FramesDrawn;
        m_Host.RunFrame();
        Assert.Equal(["step 0 at 1", "update 2", "late 2", "step 1 at 2"], m_Log);
        Assert.Equal(drawnBefore + 1, m_Host.Render.FramesDrawn);
    }

    [Fact]
    public void Game_time_waits_stand_still_at_time_scale_zero_and_real_time_waits_do_not()
    {
        var game = m_Runner.StartCoroutine(Steps(new WaitForSeconds(0.5f), count: 1));
        var real = m_Runner.StartCoroutine(Steps(new WaitForSecondsRealtime(0.5f), count: 1));
        Time.TimeScale = 0f;
        m_Host.RunSeconds(2f);
        Assert.False(game!.IsFinished);
        Assert.True(real!.IsFinished);

        Time.TimeScale = 1f;
        // At 60 frames a second, 29 frames make 0.483 s and 31 make 0.517 s, either side of the
        // 0.5 s wait. The two seconds at scale zero counted for nothing.
        m_Host.RunFrames(29);
        Assert.False(game.IsFinished);
        m_Host.RunFrames(2);
        Assert.True(game.IsFinished);
    }

    [Fact]
    public void Routines_end_with_their_object_and_cannot_start_on_an_inactive_one()
    {
        var routine = m_Runner.StartCoroutine(Steps(null, count: 100));
        m_Runner.GameObject.SetActive(false);
        // Deactivation ends the routine within the call, while the destruction below is checked
        // only after a frame has run.
        Assert.True(routine!.IsFinished);

        m_Runner.GameObject.SetActive(true);
        routine = m_Runner.StartCoroutine(Steps(null, count: 100));
        GameObject.Destroy(m_Runner.GameObject);
        m_Host.RunFrame();
        Assert.True(routine!.IsFinished);
        Assert.Equal(0, m_Host.Runtime.RoutineCount);

        var idle = new GameObject("idle");
        var b = idle.AddComponent<Runner>();
        idle.SetActive(false);
        using var log = Logging.Log.Capture();
        Assert.Null(b.StartCoroutine(Steps(null)));
        Assert.True(log.Contains("Coroutine couldn't be started because the game object 'idle' is inactive!"));
        m_Host.ThrowOnException = false;
    }

    [Fact]
    public void A_routine_waits_for_another_routine_and_runs_a_nested_iterator_inline()
    {
        IEnumerator Outer()
        {
            m_Log.Add("outer start");
            // The inner routine runs to its first wait while this expression is evaluated, so step
            // 0 is logged before Outer waits. It ends in frame 3 and Outer resumes in frame 4.
            yield return m_Runner.StartCoroutine(Steps(null, count: 2));
            m_Log.Add("outer after routine at " + Time.FrameCount);
            // An iterator without steps ends without costing a frame, so both remaining entries
            // carry frame 4.
            yield return Steps(null, count: 0);
            m_Log.Add("outer after nested at " + Time.FrameCount);
        }

        m_Host.RunFrame();
        m_Log.Clear();
        m_Runner.StartCoroutine(Outer());
        m_Host.RunFrames(4);
        var mine = m_Log.Where(l => !l.StartsWith("update", StringComparison.Ordinal) && !l.StartsWith("late", StringComparison.Ordinal));
        Assert.Equal(["outer start", "step 0 at 1", "step 1 at 2", "end at 3", "outer after routine at 4", "end at 4", "outer after nested at 4"], mine);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_wait_condition_that_throws_ends_its_routine_and_the_frame_goes_on(bool until, bool throwAtOnce)
    {
        bool fail = throwAtOnce;
        // While it does not fail, this returns the value that keeps the wait going: false for
        // WaitUntil, true for WaitWhile. Only the exception can end the routine.
        bool Condition() => fail ? throw new InvalidOperationException("condition broke") : !until;

        IEnumerator Waiting()
        {
            yield return until ? new WaitUntil(Condition) : new WaitWhile(Condition);
            m_Log.Add("after wait");
        }

        m_Host.ThrowOnException = false;
        m_Host.RunFrame();
        var routine = m_Runner.StartCoroutine(Waiting());
        fail = true;
        m_Log.Clear();
        m_Host.RunFrame();

        Assert.True(routine!.IsFinished);
        Assert.DoesNotContain("after wait", m_Log);
        Assert.Contains("late 2", m_Log);
        Assert.Single(m_Host.Runtime.Exceptions);
    }
}
