using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvalis.Core;
using Korvalis.Data;
using Korvalis.Engine;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.Routines;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.Timing;
using Korvalis.Engine.UI;
using Korvalis.Game.Feel;
using Korvalis.Levels;
using Korvalis.Platform.Cloud;
using Korvalis.Profile;
using Korvalis.Replays;
using Korvalis.Services;
using Korvalis.UI;
using Korvalis.UI.Shop;

namespace Korvalis.Game;

/// <summary>
/// The controller of the Game scene. It builds the chosen level from the stage tables, puts
/// a ball on the bar and runs the session through its states: a short intro, play, level
/// cleared, level failed. While playing it counts the play time for the star gauge, speeds
/// balls up in the event level, tests balls and items against the bar and the walls once
/// per physics step, and decides when the session is over.
/// </summary>
/// <remarks>Balls, bricks, hit effects and items come from pools filled in <see cref="Init"/>;
/// the lists below own nothing. Main thread only.</remarks>
public sealed partial class GameManager : StateMachineBase
{
    public enum States
    {
        IntroState = 0,
        GamePlayState = 1,
        GameEndState = 2,
        GameFailedState = 3,
    }

    /// <summary>The result of the per-step wall test.</summary>
    public enum WALL
    {
        Top = 0,
        Left = 1,
        Right = 2,
        None = 3,
    }

    public const int BallPoolSize = 2000;
    public const int BrickPoolSize = 200;
    public const int ItemPoolSize = 10;

    /// <summary>How far above the bar's centre a new held ball sits.</summary>
    public const float BallOnBar = 0.2f;

    private const string DefaultBarSprite = "img_icon_ingame_bar";

    /// <summary>What the player is told when the chosen level is not in the stage tables or cannot be played.</summary>
    public const string MissingLevelNotice = "This level could not be loaded.";

    public Transform hidePosition = null!;
    public Transform brickTop = null!;
    public LevelType levelType = LevelType.Normal;
    public int runStage = 1;
    public float timeScale = 1f;
    public Bounds gameArea;

    /// <summary>Whether a breaking brick gives the camera a soft shake.</summary>
    public bool shakeOnBreak = true;

    internal Player m_Player = null!;
    internal GameObject[] m_Walls = [];
    internal GameObject m_Balls = null!;
    internal GameObject m_Bricks = null!;
    internal GameObject m_FxBricks = null!;
    internal GameObject m_Items = null!;
    internal GameUI m_UI = null!;
    internal GameFeel? m_Feel;

    private List<Ball> m_BallList = [];
    private List<Ball> m_SplitList = [];
    private List<Brick> m_BrickList = [];
    private List<GameItem> m_ItemList = [];
    private bool m_IsPlaying;
    private bool m_HoldBalls;
    private GameObject m_BallPrefab = null!;
    private GameObject m_BrickPrefab = null!;
    private GameObject m_ItemPrefab = null!;
    private float m_BallSpeed;
    private float m_PlayerScale = 1f;
    private float m_ScaleTime;
    private int[] m_StarPoints = new int[3];
    private float m_PlayTime;
    private float m_BallSpeedUpDelay = 1f;
    private bool m_Touch;
    private Vector2 m_PrevTouch;
    private readonly BarControls m_Controls = BarControls.FromSettings();
    private SpriteRenderer[] m_WallSprites = [];

    /// <summary>The live session, or null after it was destroyed.</summary>
    public static GameManager? Instance => Runtime.Active?.State<Session>().Live;

    public IReadOnlyList<Ball> BallList => m_BallList;

    public IReadOnlyList<Brick> BrickList => m_BrickList;

    public IReadOnlyList<GameItem> ItemList => m_ItemList;

    public Player Player => m_Player;

    public GameUI UI => m_UI;

    /// <summary>The play field's effects, when the scene has them.</summary>
    public GameFeel? Feel => m_Feel;

    public bool IsPlaying => m_IsPlaying;

    public float PlayTime => m_PlayTime;

    public float BallSpeed => m_BallSpeed;

    public float ScaleTime => m_ScaleTime;

    public float PlayerScale => m_PlayerScale;

    public IReadOnlyList<int> StarPoints => m_StarPoints;

    protected override void RegisterHandlers(StateHandlerTable handlers)
    {
        handlers.Add(nameof(IntroStateEnter), IntroStateEnter);
        handlers.Add(nameof(GamePlayStateEnter), GamePlayStateEnter);
        handlers.Add(nameof(GameEndStateEnter), GameEndStateEnter);
        handlers.Add(nameof(GameFailedStateEnter), GameFailedStateEnter);
    }

    protected override void OnAwake()
    {
        Runtime.Current.State<Session>().Live = this;
    }

    /// <summary>Once every object of the scene exists: forgets the shop's listeners of the menu, then builds the session.</summary>
    protected override void Start()
    {
        PurchaseNotifier.Instance?.RemoveAllListener();
        Init();
    }

    protected override void OnDestroy()
    {
        // Leaving a watched replay by the pause menu: the next level is played, not watched.
        if (ReplayPlayback.Watching)
            ReplayPlayback.Stop();
        var session = Runtime.Current.State<Session>();
        if (!session.Quitting && session.Live == this)
            session.Live = null;
    }

    protected override void OnApplicationQuit() => Runtime.Current.State<Session>().Quitting = true;

    /// <summary>The runtime's live session, and whether its application is quitting.</summary>
    private sealed class Session
    {
        public GameManager? Live;
        public bool Quitting;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && CurrentState is States.GamePlayState)
            m_UI.OnClickPause();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused && CurrentState is States.GamePlayState)
            m_UI.OnClickPause();
    }

    /// <summary>Prepares pools and lists, puts a ball on the bar, dresses the bar, builds the level and starts the intro.</summary>
    public void Init()
    {
        m_UI.ActiveSceneMask(true);
        m_StarPoints = new int[3];
        m_IsPlaying = false;
        SimplePool.hidePosition = hidePosition;
        m_BallPrefab = LoadTemplate("Prefabs/ball");
        m_BrickPrefab = LoadTemplate("Prefabs/brick");
        m_ItemPrefab = LoadTemplate("Prefabs/item");
        SimplePool.Preload(m_BallPrefab, BallPoolSize);
        SimplePool.Preload(m_BrickPrefab, BrickPoolSize);
        SimplePool.Preload(m_ItemPrefab, ItemPoolSize);
        m_BallList = new List<Ball>(BallPoolSize);
        m_SplitList = new List<Ball>(BallPoolSize);
        m_BrickList = new List<Brick>(BrickPoolSize);
        m_ItemList = new List<GameItem>(ItemPoolSize);
        m_WallSprites = new SpriteRenderer[m_Walls.Length];
        for (int i = 0; i < m_Walls.Length; i++)
            m_WallSprites[i] = m_Walls[i].GetComponentInChildren<SpriteRenderer>(includeInactive: true)!;

        var app = AppManager.Instance;
        if (app is not null && app.SelectLevelType != LevelType.None)
        {
            levelType = app.SelectLevelType;
            runStage = levelType == LevelType.Custom ? 0 : app.GetGameSetting().eventLevel;
        }

        AttachNewBall();

        m_BarSprite = BarSprite(app);
        var sprite = ResourceHelper.LoadSprite("Sprites/" + m_BarSprite);
        if (sprite is not null)
            m_Player.Sprite.Sprite = sprite;

        if (levelType == LevelType.Event)
        {
            var s = m_Player.Transform.LocalScale;
            m_Player.Transform.LocalScale = new Vector3(0.4f, s.Y, s.Z);
        }
        m_PlayerScale = m_Player.Transform.LocalScale.X;
        m_ScaleTime = 0f;
        SetUpSweptRules();
        MakePowerObjects();

        if (app is not null && levelType != LevelType.Custom)
        {
            if (app.GetSelectLevel() <= 0)
                app.SelectLevel(runStage);
            else
                runStage = app.GetSelectLevel();
        }

        StartLevel();
    }

    /// <summary>Builds level <see cref="runStage"/>: speed, star times, and the bricks placed on the grid.</summary>
    /// <returns>False, with an error logged and nothing placed, when the tables have no such level or it cannot be played.</returns>
    public bool LoadStage()
    {
        Log.Info("GameManager::LoadStage()");
        m_UI.SetLevelNum(runStage);
        m_PlayTime = 0f;
        // The event level's speed-ups count from the start of each run, not from the last one's end.
        m_BallSpeedUpDelay = 1f;

        var (info, rows, problems) = LevelRows(DataManager.Instance);
        if (problems.Count > 0 || info is null)
        {
            string which = levelType == LevelType.Custom ? "The player's level" : "Level " + runStage.ToString(CultureInfo.InvariantCulture);
            string problem = which + " cannot be played: " + string.Join("; ", problems) + ".";
            // A replay of such a level has nothing to play back: it ends with this reason instead of running on to its overrun.
            if (PlayingBack)
                return ReplayPlayback.Refuse(problem);
            Log.Error(problem);
            return false;
        }
        if (!BeginRun(info, rows))
            return false;

        PlayRecord.LevelStarted();
        m_BallSpeed = info.BallSpeed;
        m_StarPoints[0] = info.Star1;
        m_StarPoints[1] = info.Star2;
        m_StarPoints[2] = info.Star3;
        m_UI.SetPointSlider(1f);
        m_UI.ResetTimeSlider();

        ResetKinds(info);
        ResetPowers();
        BrickLayout.Build(rows, info.SizeX, info.BrickScale, info.BrickGap, brickTop.Position.Y, gameArea, AddBrick, RemoveBrick, Placed);
        return true;
    }

    /// <summary>
    /// The level row and brick lines of the level to build, the player's chosen level or the
    /// tables' level <see cref="runStage"/>, with why it cannot be played (the shared level check).
    /// </summary>
    private (KVStageInfo? Info, List<List<KVBrick?>> Rows, List<StageProblem> Problems) LevelRows(DataManager? data)
    {
        if (data is null)
            return (null, [], [new StageProblem("the stage tables are not loaded")]);
        if (levelType == LevelType.Custom)
        {
            if (CustomPlay.Level is not { } level)
                return (null, [], [new StageProblem("no level of the player's is chosen")]);
            var (custom, cells) = level.ToStage();
            return (custom, level.BrickGrid(data.GetBrickData), StageValidator.CheckPlayable(custom, cells, isEvent: false, data));
        }
        bool isEvent = levelType != LevelType.Normal;
        var problems = data.CheckStage(runStage, isEvent);
        if (problems.Count > 0)
            return (null, [], problems);
        KVStageInfo info = isEvent ? data.GetEventInfo(runStage)! : data.GetStageInfo(runStage)!;
        return (info, data.GetStageData(runStage, isEvent), problems);
    }

    /// <summary>Rebuilds the current (or newly selected) level from the start.</summary>
    public void Replay()
    {
        for (int i = 0; i < m_BallList.Count; i++)
            SimplePool.Despawn(m_BallList[i].GameObject);
        m_BallList.Clear();
        for (int i = 0; i < m_BrickList.Count; i++)
            SimplePool.Despawn(m_BrickList[i].GameObject);
        m_BrickList.Clear();
        m_ScaleTime = 0f;
        ResetBar();
        AttachNewBall();
        m_IsPlaying = false;
        m_HoldBalls = false;
        var app = AppManager.Instance;
        if (app is not null && app.GetSelectLevel() > 0 && levelType != LevelType.Custom)
            runStage = app.GetSelectLevel();
        StartLevel();
    }

    /// <summary>Continues a failed level with a new ball on the bar; bricks, time and speed carry on.</summary>
    public void Retry()
    {
        AbandonRun();
        ResetPowers();
        ResetBar();
        AttachNewBall();
        CurrentState = States.IntroState;
    }

    protected override void Update()
    {
        RunFrame();
        if (Input.GetKeyDown(KeyCode.P) || Input.GetButtonDown(GamePadButton.Start))
        {
            if (m_UI.pauseUI.ActiveSelf)
                m_UI.OnClickResume();
            else
                m_UI.OnClickPause();
        }
        else if (Input.GetKeyDown(KeyCode.Escape))
        {
            m_UI.OnClickPause();
        }
        if (!m_IsPlaying)
            return;
        float dt = Time.DeltaTime;
        m_PlayTime += dt;
        ShowPowers();
        m_UI.SetPointSlider(StarGauge.Value(m_PlayTime, m_StarPoints[2], m_StarPoints[1]));
        m_UI.UpdatePlayTime(m_PlayTime);
        if (levelType != LevelType.Event)
            return;
        m_BallSpeedUpDelay -= dt;
        if (m_BallSpeedUpDelay < 0f)
        {
            m_BallSpeedUpDelay = 1f;
            m_BallSpeed += 0.1f;
            if (m_BallList.Count > 0)
                m_BallList[0].SetSpeed(CurrentBallSpeed);
        }
    }

    protected override void FixedUpdate()
    {
        Time.TimeScale = timeScale;
        if (m_IsPlaying)
        {
            DigestStep();
            StepKinds(Time.FixedDeltaTime);
            StepPowers(Time.FixedDeltaTime);
        }
        if (m_IsPlaying || m_HoldBalls)
            StepCollisions();
    }

    /// <summary>
    /// Play begins in the frame after the run's first frame, however the level was built: when the
    /// scene starts (before that frame's update) or again from the result screen (after an update),
    /// so the input of a run falls on the same frames of its record as in a playback in a new scene.
    /// </summary>
    private IEnumerator IntroStateEnter()
    {
        m_UI.Open(static () => { });
        do
        {
            yield return null;
        }
        while (m_FirstFrame < 0 || Time.FrameCount <= m_FirstFrame);
        CurrentState = States.GamePlayState;
    }

    private IEnumerator GamePlayStateEnter()
    {
        m_UI.ResetResult();
        m_Touch = false;
        m_PrevTouch = Vector2.Zero;
        while (true)
        {
            if (CurrentState is not States.GamePlayState)
                yield break;
            if (m_ScaleTime > 0f)
            {
                m_ScaleTime -= Time.DeltaTime;
                if (m_ScaleTime <= 0f)
                    SetBarScale(m_PlayerScale);
            }
            if (m_BallList.Count == 0)
            {
                if (levelType == LevelType.Event)
                    CurrentState = States.GameEndState;
                else if (levelType is LevelType.Normal or LevelType.Custom)
                    CurrentState = States.GameFailedState;
                yield break;
            }
            if (levelType is LevelType.Normal or LevelType.Custom && CountBreakable() == 0)
            {
                CurrentState = States.GameEndState;
                yield break;
            }
            HandleTouch();
            yield return null;
        }
    }

    /// <summary>
    /// The run is over and paid at once; the bar and the walls go on holding the balls that
    /// still fly until they stop and the result screen shows.
    /// </summary>
    private IEnumerator GameEndStateEnter()
    {
        m_IsPlaying = false;
        m_HoldBalls = true;
        EndRun(cleared: true);
        ResetPowers();
        m_UI.KeepResult();
        yield return new WaitForSeconds(1f);
        FadeoutAllBalls();
        RemoveAllItems();
        yield return new WaitForSeconds(0.3f);
        m_UI.GameResult();
        m_HoldBalls = false;
        if (levelType != LevelType.Custom && runStage % 20 == 0)
            CloudApp.DefaultInstance.Analytics.LogEvent("clear_" + runStage.ToString(CultureInfo.InvariantCulture));
    }

    private IEnumerator GameFailedStateEnter()
    {
        Vibration.CreateOneShot(10);
        m_IsPlaying = false;
        EndRun(cleared: false);
        ResetPowers();
        yield return new WaitForSeconds(0.5f);
        RemoveAllItems();
        m_UI.GameFailed();
    }

    private void HandleTouch()
    {
        if (PlayingBack)
        {
            PlayBackInput();
            return;
        }
        if (Input.GetMouseButtonDown(0))
        {
            m_Touch = true;
            var p = Util.GetMousePosition();
            m_PrevTouch = new Vector2(p.X, p.Y);
        }
        if (Input.GetMouseButtonUp(0))
        {
            m_Touch = false;
            if (!m_IsPlaying)
                Launch();
            else
                ReleaseHeld();
        }
        if (!m_Touch)
        {
            HandleKeys();
            return;
        }
        m_Controls.Stop();
        var now = Util.GetMousePosition();
        float dx = BarMove(Reflection.DragStep(now.X - m_PrevTouch.X));
        if (CanMovePlayer(dx))
            MoveBar(dx);
        m_PrevTouch = new Vector2(now.X, now.Y);
    }

    /// <summary>
    /// Keys and pads stand in for the finger: a launch key is the first release, and a held
    /// direction slides the finger, which moves the bar by the drag rule. While a screen with
    /// buttons is up (the pause screen) the keys walk its buttons instead.
    /// </summary>
    private void HandleKeys()
    {
        if (UIFocus.Current.Focused is not null)
        {
            m_Controls.Stop();
            return;
        }
        if (BarControls.LaunchPressed)
        {
            if (!m_IsPlaying)
                Launch();
            else
                ReleaseHeld();
        }
        float dx = CutAtWalls(BarMove(Reflection.DragStep(m_Controls.FingerStep(Time.UnscaledDeltaTime))));
        if (dx != 0f)
            MoveBar(dx);
    }

    /// <summary>
    /// A held key's step cut where the bar meets a wall, so holding a direction brings the bar up
    /// against the wall instead of stopping it short by a step that would have passed it.
    /// </summary>
    private float CutAtWalls(float dx)
    {
        var bar = m_Player.bounds;
        if (dx < 0f)
            return MathF.Min(0f, MathF.Max(dx, m_WallSprites[(int)WALL.Left].Bounds.Max.X - bar.Min.X));
        if (dx > 0f)
            return MathF.Max(0f, MathF.Min(dx, m_WallSprites[(int)WALL.Right].Bounds.Min.X - bar.Max.X));
        return 0f;
    }

    /// <summary>
    /// Builds the level and starts its intro. A level the tables do not hold, or one that makes no
    /// sense (no breakable brick, sizes or speed out of range), leaves nothing to play, so the view
    /// is uncovered, the player is told, and closing the notice (OK, its close button or the back
    /// key) leads back to the menu.
    /// </summary>
    private void StartLevel()
    {
        if (LoadStage())
        {
            CurrentState = States.IntroState;
            return;
        }
        m_UI.Open(static () =>
        {
            UIPopupBase.SimpleNotice(MissingLevelNotice, "ERROR");
            // There is nothing to play behind the notice, so closing it by any means leads out.
            if (UIPopupBase.CurrentPopup() is not { } notice)
                return;
            var pop = notice.onPopupMessage;
            notice.onPopupMessage = p =>
            {
                pop?.Invoke(p);
                SceneManager.LoadScene(GameUI.MenuScene);
            };
        });
    }

    private void Launch()
    {
        m_Recorder.Launched();
        m_IsPlaying = true;
        m_Player.DetachAllBalls();
        for (int i = 0; i < m_BallList.Count; i++)
            m_BallList[i].Run(new Vector2(0f, -1f), m_BallSpeed);
    }

    /// <summary>Bricks on the board that can still be broken.</summary>
    public int CountBreakable()
    {
        int count = 0;
        for (int i = 0; i < m_BrickList.Count; i++)
        {
            if (m_BrickList[i].breakable)
                count++;
        }
        return count;
    }

    private void AttachNewBall()
    {
        var p = m_Player.Transform.Position;
        var ball = AddBall(new Vector3(p.X, p.Y + BallOnBar, 0f));
        m_Player.DetachAllBalls();
        m_Player.AttachBall(ball);
    }

    private void ResetBar()
    {
        var p = m_Player.Transform.Position;
        m_Player.Transform.Position = new Vector3(0f, p.Y, 0f);
        SetBarScale(m_PlayerScale);
    }

    private void SetBarScale(float x)
    {
        var s = m_Player.Transform.LocalScale;
        m_Player.Transform.LocalScale = new Vector3(x, s.Y, s.Z);
    }

    private static GameObject LoadTemplate(string path) =>
        ResourceHelper.LoadPrefab(path) ?? throw new InvalidOperationException("The template '" + path + "' is not registered.");
}
