/*
 * Drives StateMachineBase through a test Machine whose handlers write to an Events list, so the
 * order of calls can be compared line by line. Assigning CurrentState starts the exit routine of
 * the old state and the enter routine of the new one, and binds the handlers registered under the
 * new state's name. The host's frames then run the update handlers and resume waiting routines.
 * Most tests therefore check Events once right after the assignment and again after some frames.
 */
using System.Collections;
using Korvalis.Core;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Routines;
using Korvalis.Engine.Timing;

namespace Korvalis.Tests.Core;

public sealed class StateMachineBaseTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private enum Phase
    {
        Intro,
        Play,
        End,
        /// <summary>
        /// Has no handlers registered, so entering it shows what a change does by itself.
        /// </summary>
        Bare,
    }

    private sealed class Machine : StateMachineBase
    {
        public List<string> Events { get; } = [];

        public int ChangeCount { get; private set; }

        public bool JumpToEndOnPlay { get; set; }

        /// <summary>
        /// A key is the state's name followed by the event, such as Intro + Enter. A misspelt key
        /// would match no state. Enter and Exit handlers return an IEnumerator, while Update and
        /// OnGUI handlers are plain actions.
        /// </summary>
        protected override void RegisterHandlers(StateHandlerTable handlers)
        {
            handlers.Add("IntroEnter", IntroEnter);
            handlers.Add("IntroExit", IntroExit);
            handlers.Add("IntroUpdate", () => Events.Add("intro update"));
            handlers.Add("PlayEnter", PlayEnter);
            // Does nothing itself; its presence is what turns UseGUILayout on in the Play state.
            handlers.Add("PlayOnGUI", () => { });
            handlers.Add("EndEnter", () => Once("end enter"));
        }

        protected override void OnChangeState() => ChangeCount++;

        private IEnumerator Once(string text)
        {
            Events.Add(text);
            yield break;
        }

        private IEnumerator IntroEnter()
        {
            Events.Add("intro enter");
            yield return null;
            Events.Add("intro enter after a frame");
        }

        private IEnumerator IntroExit()
        {
            Events.Add("intro exit");
            yield break;
        }

        private IEnumerator PlayEnter()
        {
            Events.Add("play enter");
            // Assigns the state while the change to Play is still under way, which produces a
            // nested change.
            if (JumpToEndOnPlay)
                CurrentState = Phase.End;
            yield return new WaitForSeconds(1f);
            Events.Add("play enter after a second");
        }
    }

    private Machine NewMachine() => new GameObject("machine").AddComponent<Machine>();

    [Fact]
    public void The_first_change_logs_an_empty_old_name_and_runs_the_enter_routine_to_its_first_wait_at_once()
    {
        var m = NewMachine();
        using var log = Log.Capture();

        m.CurrentState = Phase.Intro;

        // The old name is empty, which leaves two spaces before the arrow.
        Assert.True(log.Contains("****** Change State :  ---> Intro ******"));
        Assert.Equal(["intro enter"], m.Events);
        Assert.Equal(Phase.Intro, m.CurrentState);
        Assert.False(m.UseGUILayout);
        m_Host.RunFrame();
        // Within the frame the update handler runs before the waiting enter routine is resumed.
        Assert.Equal(["intro enter", "intro update", "intro enter after a frame"], m.Events);
    }

    [Fact]
    public void Assigning_the_current_state_again_does_nothing_and_the_state_clock_keeps_counting_in_game_time()
    {
        var m = NewMachine();
        m.CurrentState = Phase.Bare;
        m_Host.RunFrames(30);
        using var log = Log.Capture();
        m.CurrentState = Phase.Bare;

        Assert.Empty(log.Entries);
        Assert.Equal(1, m.ChangeCount);
        // Thirty frames make half a second, so a frame advances the clock by 1/60 s. A restart by
        // the second assignment would have given 0.
        Assert.Equal(0.5f, m.TimeInCurrentState, 3);

        // With the scale at zero the frames still run but game time stands still, and the state
        // clock with it.
        Time.TimeScale = 0f;
        m_Host.RunFrames(30);
        Assert.Equal(0.5f, m.TimeInCurrentState, 3);
    }

    [Fact]
    public void Leaving_a_state_starts_its_exit_routine_first_rebinds_the_handlers_and_lets_older_routines_run_on()
    {
        var m = NewMachine();
        m.CurrentState = Phase.Intro;
        m.Events.Clear();

        m.CurrentState = Phase.Play;
        Assert.Equal(["intro exit", "play enter"], m.Events);
        Assert.Equal(Phase.Intro, m.lastState);
        Assert.True(m.UseGUILayout);
        Assert.Equal(0f, m.TimeInCurrentState);

        // Slightly more than the one-second wait of PlayEnter, so that its last line is reached.
        // The Intro enter routine also finishes, although its state has been left.
        m_Host.RunSeconds(1.1f);
        Assert.Equal(["intro exit", "play enter", "intro enter after a frame", "play enter after a second"], m.Events);
        Assert.DoesNotContain("intro update", m.Events);
    }

    [Fact]
    public void A_change_inside_an_enter_routine_nests_and_the_newest_state_keeps_its_bindings()
    {
        var m = NewMachine();
        m.JumpToEndOnPlay = true;
        m.CurrentState = Phase.Play;

        Assert.Equal(Phase.End, m.CurrentState);
        Assert.Equal(["play enter", "end enter"], m.Events);
        Assert.Equal(2, m.ChangeCount);
        // End has no OnGUI handler but Play has one. If the outer change bound its handlers after
        // the nested one, this would be true.
        Assert.False(m.UseGUILayout);
    }

    [Fact]
    public void A_machine_executing_for_another_changes_the_root_state_when_assigned()
    {
        var root = NewMachine();
        var helper = new GameObject("helper").AddComponent<Machine>();

        root.SetState(Phase.Intro, helper);
        // The two lists are joined, so the check is that the enter routine ran once in total,
        // whichever machine ran it.
        Assert.Equal(["intro enter"], root.Events.Concat(helper.Events));
        Assert.Same(root, helper.stateMachine);
        Assert.Same(root.GameObject, helper.gameObject);

        // The assignment is made on the helper but must reach the root, and both then report the
        // same state.
        helper.CurrentState = Phase.Bare;
        Assert.Equal(Phase.Bare, root.CurrentState);
        Assert.Equal(Phase.Bare, helper.CurrentState);
    }

    private sealed class MisboundMachine : StateMachineBase
    {
        /// <summary>
        /// The lambda returns nothing where an enter handler has to return an IEnumerator.
        /// </summary>
        protected override void RegisterHandlers(StateHandlerTable handlers) => handlers.Add("IntroEnter", () => { });
    }

    [Fact]
    public void A_handler_of_the_wrong_kind_and_a_name_registered_twice_are_caller_errors()
    {
        var m = new GameObject("m").AddComponent<MisboundMachine>();
        // The mismatch surfaces when the state is entered, not when the handler is registered, and
        // the message names the key.
        var error = Assert.Throws<InvalidOperationException>(() => m.CurrentState = Phase.Intro);
        Assert.Contains("IntroEnter", error.Message, StringComparison.Ordinal);

        var table = new StateHandlerTable();
        table.Add("PlayUpdate", () => { });
        Assert.Throws<ArgumentException>(() => table.Add("PlayUpdate", () => { }));
    }
}
