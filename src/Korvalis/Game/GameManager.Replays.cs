using System.Collections;
using Korvalis.Core;
using Korvalis.Data;
using Korvalis.Engine;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Routines;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.Timing;
using Korvalis.Platform.GamesService;
using Korvalis.Profile;
using Korvalis.Replays;

namespace Korvalis.Game;

/// <summary>
/// Every run is recorded from the moment its level is built until it ends: the frame times and
/// the bar's moves and launch of each frame, as the player made them. A replay loaded for
/// playback takes the player's place: its level must be the one built here, and its frames
/// move the bar instead of the pointer and keys.
/// </summary>
public sealed partial class GameManager
{
    private readonly ReplayRecorder m_Recorder = new();
    private readonly BallPathRecorder m_FirstBallPath = new();
    private Ball? m_FirstBall;
    private byte[] m_RunDigest = [];
    private double m_RunAccumulator;
    private string m_BarSprite = DefaultBarSprite;
    private bool m_Recording;
    private bool m_RunStarted;
    /// <summary>The frame whose update was the first after the level was built, or -1 before it.</summary>
    private int m_FirstFrame = -1;
    private bool m_LeavingWatch;
    private GhostRun? m_Ghost;

    /// <summary>The ghost of the best run raced on this level, once the session made it.</summary>
    public GhostRun? Ghost => m_Ghost;

    /// <summary>The ball the run began with, while it is on the field.</summary>
    internal Ball? FirstBall => m_FirstBall;

    /// <summary>The file of the run that ended last in this session, or null while none has.</summary>
    public byte[]? LastRunFile { get; private set; }

    /// <summary>The session plays a replay back instead of taking the player's input.</summary>
    public static bool PlayingBack => ReplayPlayback.Current is not null;

    /// <summary>Starts the record of a level just built; in playback, checks that the replay is of this level as built.</summary>
    /// <returns>False when the replay being played is of another level.</returns>
    private bool BeginRun(KVStageInfo info, List<List<KVBrick?>> rows)
    {
        var data = DataManager.Instance!;
        m_RunDigest = StageDigest.Of(info, rows, data.GetDropItem);
        m_Recorder.Clear();
        LastRunFile = null;
        // A run of a level of a player's is kept once the level is saved, under its ID (an edit since shows in the digest of its rows),
        // and a clear of a world level is sent to the server: every run is recorded.
        m_Recording = !PlayingBack && levelType is LevelType.Normal or LevelType.Event or LevelType.Custom;
        m_RunStarted = false;
        m_FirstFrame = -1;
        m_FirstBallPath.Clear();
        m_FirstBall = m_BallList.Count > 0 ? m_BallList[0] : null;
        // The event board's server gives the run a ticket as it begins, which the replay of its score carries.
        if (m_Recording && levelType == LevelType.Event && AppManager.Instance?.IsGPGSLogin() == true)
            _ = GamesServices.Current.StartRunAsync(GPGSIds.leaderboard_event_level_leaderboard);
        StartGhost();
        if (ReplayPlayback.Current is not { } replay)
            return true;
        if (replay.LevelType != levelType || replay.Level != runStage)
            return ReplayPlayback.Refuse("The replay is of " + LevelName(replay.LevelType, replay.Level) + ", not of " + LevelName(levelType, runStage) + ".");
        if (!replay.StageDigest.AsSpan().SequenceEqual(m_RunDigest))
            return ReplayPlayback.Refuse("The replay is of " + LevelName(levelType, runStage) + " as another build made it: the level's rows differ from this build's.");
        return true;
    }

    /// <summary>At the top of each frame's update: the frame goes into the record, or the next recorded frame becomes current.</summary>
    private void RunFrame()
    {
        if (m_FirstFrame < 0)
            m_FirstFrame = Time.FrameCount;
        if (!m_RunStarted && (m_Recording || PlayingBack))
        {
            m_RunStarted = true;
            m_RunAccumulator = Runtime.Current.StepAccumulator;
            ReplayPlayback.Begin();
            m_Ghost?.Follow(0f, m_PlayTime);
        }
        else
        {
            ReplayPlayback.NextFrame();
            m_Ghost?.Follow(Time.DeltaTime, m_PlayTime);
        }
        if (m_Recording)
            m_Recorder.BeginFrame(Time.DeltaTime);
        if (ReplayPlayback.Watching && ReplayPlayback.Finished && !m_LeavingWatch)
        {
            m_LeavingWatch = true;
            StartCoroutine(LeaveWatch());
        }
    }

    /// <summary>At the end of a recorded frame of a normal level or one of the player's, where the run's first ball stands, while it is on the field: the ghost of this run draws it.</summary>
    protected override void LateUpdate()
    {
        if (m_Recording && m_RunStarted && levelType is LevelType.Normal or LevelType.Custom && m_FirstBall is { } ball)
        {
            var p = ball.Transform.Position;
            m_FirstBallPath.Add(new System.Numerics.Vector2(p.X, p.Y));
        }
    }

    /// <summary>The ball leaves the field (lost, or replaced by a split): once it is the run's first ball, its path ends.</summary>
    private void BallGone(Ball ball)
    {
        if (ReferenceEquals(ball, m_FirstBall))
            m_FirstBall = null;
    }

    /// <summary>A replay watched from the level list ended (or could not play): after a moment to see its end, back to the menu.</summary>
    private IEnumerator LeaveWatch()
    {
        yield return new WaitForSeconds(WatchEndPause);
        ReplayPlayback.Stop();
        SceneManager.LoadScene(GameUI.MenuScene);
    }

    /// <summary>Seconds a watched replay's end stays on screen before the menu comes back.</summary>
    public const float WatchEndPause = 2f;

    /// <summary>The replay's input of this frame: the launch, then the bar's move.</summary>
    private void PlayBackInput()
    {
        if (ReplayPlayback.Launch)
        {
            if (!m_IsPlaying)
            {
                ReplayPlayback.Launched(m_Player.Transform.Position.X);
                Launch();
            }
            else
                ReleaseHeld();
        }
        float dx = ReplayPlayback.Move;
        if (dx != 0f)
            m_Player.MoveX(dx);
    }

    /// <summary>
    /// In playback, a physics step of play goes into the digest of the play as it begins: the
    /// bricks left with their hit points and each ball's position and velocity. The bar is left
    /// out, as it plays a part only through the balls it sends.
    /// </summary>
    private void DigestStep()
    {
        if (ReplayPlayback.Steps is not { } digest)
            return;
        int hitPoints = 0;
        for (int i = 0; i < m_BrickList.Count; i++)
            hitPoints += m_BrickList[i].GetHp();
        digest.BeginStep(m_BrickList.Count, hitPoints, m_BallList.Count);
        for (int i = 0; i < m_BallList.Count; i++)
        {
            var p = m_BallList[i].Transform.Position;
            digest.Ball(new System.Numerics.Vector2(p.X, p.Y), m_BallList[i].Velocity);
        }
    }

    /// <summary>The player moved the bar by <paramref name="dx"/>.</summary>
    private void MoveBar(float dx)
    {
        m_Recorder.Moved(dx);
        m_Player.MoveX(dx);
    }

    /// <summary>The run ended: the record is kept in the data folder, or the playback's result is compared with the recorded one.</summary>
    private void EndRun(bool cleared)
    {
        var result = new ReplayResult(cleared, m_PlayTime, levelType == LevelType.Event ? 3 : m_UI.StarCount);
        m_Ghost?.Ended(cleared, m_PlayTime);
        if (PlayingBack)
        {
            ReplayPlayback.End(result);
            return;
        }
        if (!m_Recording)
            return;
        m_Recording = false;
        byte[] frames = m_Recorder.Finish();
        var run = new RunReplay
        {
            SimulationVersion = ReplayFile.SimulationVersion,
            LevelType = levelType,
            Level = runStage,
            NoItems = NoItems,
            StageDigest = m_RunDigest,
            BarSprite = m_BarSprite,
            BallSkin = BallSkin,
            StartAccumulator = m_RunAccumulator,
            FrameCount = m_Recorder.FrameCount,
            Frames = frames,
            Result = result,
        };
        LastRunFile = ReplayStore.Keep(run, levelType is LevelType.Normal or LevelType.Custom ? m_FirstBallPath : null, Levels.CustomPlay.MyLevelId);
        if (cleared && levelType == LevelType.Custom && Levels.CustomPlay.WorldLevelId is { } world)
            Levels.WorldPlay.Cleared(world, LastRunFile);
    }

    /// <summary>A continued run carries on from bricks a replay of it would not have, so it is not recorded.</summary>
    private void AbandonRun()
    {
        m_Recording = false;
        m_Ghost?.Stop();
    }

    /// <summary>
    /// On a normal level or a saved level of the player's cleared before, the best run's bar and
    /// first ball are raced (on a world level, the bar of the record chosen to race), unless the player turned the ghost off or the best run was of other
    /// rows than these (the level was edited, or another build changed it).
    /// </summary>
    private void StartGhost()
    {
        if (m_Ghost is null)
        {
            var bar = new GameObject("ghost_bar");
            var ball = new GameObject("ghost_ball");
            m_Ghost = new GhostRun(bar.AddComponent<Engine.Rendering.SpriteRenderer>(), ball.AddComponent<Engine.Rendering.SpriteRenderer>(), m_UI.ghostLabel);
        }
        if (m_Recording && levelType is LevelType.Normal or LevelType.Custom && Profile.GhostOption.On && m_FirstBall is { } first
            && (levelType == LevelType.Custom && Levels.CustomPlay.Ghost is { } record ? (record, null) : ReplayStore.BestToRace(levelType, runStage, Levels.CustomPlay.MyLevelId)) is ({ } best, var firstBall)
            && best.StageDigest.AsSpan().SequenceEqual(m_RunDigest))
            m_Ghost.Start(best, m_Player.Sprite, m_Player.Sprite.Transform.Position, m_Player.Transform.LocalScale, firstBall, first.Look);
        else
            m_Ghost.Stop();
    }

    /// <summary>Whether drop items are left out: on the event level when no video was ready, or as the replay had it.</summary>
    private bool NoItems => ReplayPlayback.Current is { } replay
        ? replay.NoItems
        : levelType == LevelType.Event && Profile.AppManager.Instance is { EventNoCash: true };

    private static int BallSkin => ReplayPlayback.Current is { } replay
        ? replay.BallSkin
        : Profile.AppManager.Instance is { userData: not null } app ? app.UsingBall : 1;

    /// <summary>
    /// The bar's sprite: the replay's, or the chosen skin's, when it is a bar skin's; else the plain
    /// bar. The bar's box is its sprite's, so a replay naming another sprite (the ad banner) plays with the plain bar.
    /// </summary>
    private static string BarSprite(Profile.AppManager? app)
    {
        string? wanted = ReplayPlayback.Current is { } replay ? replay.BarSprite : app?.GetSkinData(app.UsingBar) is { type: Profile.SkinData.TypeBar } skin ? skin.icon : null;
        if (wanted is null || app is null)
            return DefaultBarSprite;
        foreach (var bar in app.GetSkinDic().Values)
        {
            if (bar.type == Profile.SkinData.TypeBar && bar.icon == wanted)
                return wanted;
        }
        return DefaultBarSprite;
    }

    private static string LevelName(LevelType type, int level) =>
        type == LevelType.Event ? "the event level " + level : "level " + level;
}
