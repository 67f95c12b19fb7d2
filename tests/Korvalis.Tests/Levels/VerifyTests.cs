/*
 * Checks the editor's Verify with the bot replaced by FakeVerifier, whose runs end only when a
 * test calls Finish. The constructor sets the static LevelVerifier.Current before an editor opens.
 * Tapping verify passes the level's share code to Start, which adds a FakeRun to Runs; after
 * Finish, the test runs one frame so that the editor can see Done, take the time and dispose the
 * run.
 */
using Korvalis.Levels;
using Korvalis.Platform.OS;
using Korvalis.UI.Editor;

namespace Korvalis.Tests.Levels;

/// <summary>The editor's Verify: the bot's headless run, its result on the status line and in the share code.</summary>
public sealed class VerifyTests : IDisposable
{
    private readonly EditorWorld m_World = new();
    private readonly FakeVerifier m_Verifier = new();

    public VerifyTests() => LevelVerifier.Current = m_Verifier;

    public void Dispose() => m_World.Dispose();

    private LevelEditor OpenDrawn() => m_World.OpenEditor(new EditorModel(LevelCodeTests.Drawn("v", 6, 100, 4, ["11111111", "2.2..2.2"])));

    [Fact]
    public void A_level_the_bot_cleared_says_so_with_its_time_and_its_code_records_it()
    {
        var editor = OpenDrawn();
        m_World.TapEditor("bottom/verify");
        Assert.Equal(LevelEditor.VerifyingMessage, editor.Status);
        var run = Assert.Single(m_Verifier.Runs);
        Assert.True(LevelCode.Decode(run.Code, out _)!.SameLayout(editor.Model.Level));

        // The status rounds 42.25 to one decimal and shows 42.3, while the share code keeps the
        // exact value.
        run.Finish(42.25f);
        m_World.Host.RunFrame();

        Assert.Equal("Verified: the bot cleared it in 42.3 s.", editor.Status);
        Assert.True(run.Disposed);
        m_World.TapEditor("bottom/share");
        Assert.Equal(42.25f, LevelCode.Decode(Clipboard.Current.GetText(), out _)!.VerifiedSeconds);
        m_World.PressOk();

        // Any change to the bricks or the settings is another level, which the bot has not played.
        m_World.TapEditor("bottom/speed/raise");
        Assert.Null(editor.Model.Level.VerifiedSeconds);
        // Undo brings back the very level the bot played, so its time returns with it.
        m_World.TapEditor("strip/undo");
        Assert.Equal(42.25f, editor.Model.Level.VerifiedSeconds);
    }

    [Fact]
    public void A_level_the_bot_did_not_clear_or_that_changed_meanwhile_stays_unverified()
    {
        var editor = OpenDrawn();
        m_World.TapEditor("bottom/verify");
        // A null time means that the run ended without clearing the level.
        m_Verifier.Runs[0].Finish(null);
        m_World.Host.RunFrame();
        Assert.Equal("The bot did not clear the level within 10 minutes of play.", editor.Status);
        Assert.Null(editor.Model.Level.VerifiedSeconds);

        m_World.TapEditor("bottom/verify");
        // The level is edited while the run is going, so the 10 seconds belong to a layout that no
        // longer exists and must not be recorded.
        m_World.TapCell(3, 3);
        m_Verifier.Runs[1].Finish(10f);
        m_World.Host.RunFrame();
        Assert.Null(editor.Model.Level.VerifiedSeconds);
        // An outdated run has to be disposed just like one whose result was used.
        Assert.True(m_Verifier.Runs.TrueForAll(r => r.Disposed));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_verification_of_a_saved_level_is_kept_in_its_file_and_back_leaves_without_asking(bool savedFirst)
    {
        var editor = OpenDrawn();
        if (savedFirst)
            m_World.TapEditor("bottom/save");
        m_World.TapEditor("bottom/verify");
        m_Verifier.Runs[0].Finish(42.25f);
        m_World.Host.RunFrame();

        // For a level that already has a file, the result is written there at once and nothing is
        // left to save. Without a file, the model stays dirty.
        Assert.Equal(!savedFirst, editor.Model.IsDirty);
        m_World.TapEditor("strip/back");
        if (!savedFirst)
        {
            // An unsaved level is the player's to keep or drop; its verification goes with it.
            Assert.Equal(("NOTICE", LevelEditor.UnsavedNotice), EditorWorld.Notice());
            return;
        }
        Assert.True(m_World.RunUntilScene(Scenes.MenuSceneBuilder.Name));
        var saved = Assert.Single(MyLevels.List());
        Assert.Equal(42.25f, saved.Level.VerifiedSeconds);
        Assert.StartsWith("bot cleared in 42.3 s", Korvalis.UI.Menu.UIMyLevels.Details(saved), StringComparison.Ordinal);
    }

    [Fact]
    public void Leaving_the_editor_ends_a_run_still_going()
    {
        // Finish is not called here, so the run can only have been disposed by leaving the editor.
        OpenDrawn();
        m_World.TapEditor("bottom/verify");
        m_World.TapEditor("strip/back");

        Assert.True(m_World.RunUntilScene(Scenes.MenuSceneBuilder.Name));
        Assert.True(m_Verifier.Runs[0].Disposed);
    }

    private sealed class FakeVerifier : ILevelVerifier
    {
        public List<FakeRun> Runs { get; } = [];

        /// <summary>
        /// Runs are kept in the order they were started, so tests can pick them by index.
        /// </summary>
        public IVerifyRun Start(string code)
        {
            var run = new FakeRun(code);
            Runs.Add(run);
            return run;
        }
    }

    private sealed class FakeRun(string code) : IVerifyRun
    {
        public string Code => code;

        public bool Done { get; private set; }

        public float? ClearSeconds { get; private set; }

        public string? Error => null;

        public bool Disposed { get; private set; }

        public void Finish(float? seconds)
        {
            // The time is set before Done, so whoever sees Done finds the result ready.
            ClearSeconds = seconds;
            Done = true;
        }

        public void Dispose() => Disposed = true;
    }
}
