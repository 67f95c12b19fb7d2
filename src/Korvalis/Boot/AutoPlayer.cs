using System.Numerics;
using Korvalis.Engine;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.Timing;
using Korvalis.Engine.UI;
using Korvalis.Game;
using Korvalis.Profile;

namespace Korvalis.Boot;

/// <summary>
/// A bot that plays the Game scene through the pointer, as a player would: it taps to
/// launch, drags the bar under the lowest falling ball (aiming the bounce at the bricks
/// that are left), and presses through the result screens: the next level after a clear,
/// a retry after a failure while the gold lasts, home otherwise; the first clear of a level
/// of the player's ends the run. In the main menu it confirms any notice and presses Play.
/// Made with a <see cref="PlayerProfile"/>, it moves the bar and launches as that person would
/// (<see cref="HumanHand"/>) in place of the planning aim.
/// </summary>
/// <remarks>It writes the host's input state in the late pass of each frame, so the next frame
/// reads it; the host must not overwrite the pointer while the bot plays.</remarks>
public sealed partial class AutoPlayer : Behaviour
{
    /// <summary>Seconds a screen stays up before the bot presses one of its buttons.</summary>
    public const float ReadTime = 1.2f;

    /// <summary>The longest bar move per frame, in world units.</summary>
    public const float MaxStep = 0.8f;

    private float m_FingerX;
    private bool m_Dragging;
    private int m_TapFrames;
    private float m_ScreenTime;
    private GameObject? m_Screen;
    private bool m_NoNextLevel;
    private HumanHand? m_Hand;

    /// <summary>The person-like profile that plays in place of the planning bot, or null for the bot.</summary>
    public PlayerProfile? Profile => m_Hand?.Profile;

    /// <summary>Makes the bot; with a <paramref name="profile"/> it plays as that person would, its random draws seeded by <paramref name="seed"/>.</summary>
    public static AutoPlayer Create(PlayerProfile? profile = null, int seed = 1)
    {
        var obj = new GameObject("auto_player");
        GameObject.DontDestroyOnLoad(obj);
        var bot = obj.AddComponent<AutoPlayer>();
        bot.m_Hand = profile is null ? null : new HumanHand(profile, seed);
        return bot;
    }

    protected override void LateUpdate()
    {
        var input = Runtime.Current.InputState;
        if (m_TapFrames > 0)
        {
            // A tap is a press in one frame and a release in the next.
            if (--m_TapFrames == 0)
                input.PointerDown = false;
            return;
        }
        if (PressMenuButton(input))
            return;
        var game = GameManager.Instance;
        if (game is null || game.IsDestroyed || Camera.Main is null)
        {
            Release(input);
            return;
        }
        var ui = game.UI;
        if (PressScreenButton(ui, input))
            return;
        if (game.CurrentState is not GameManager.States.GamePlayState)
        {
            Release(input);
            return;
        }
        m_Hand?.See(game, Time.GameTime);
        if (!game.IsPlaying)
        {
            if (m_Hand is null || m_Hand.Launches(Time.DeltaTime))
                Tap(input, WorldToScreen(game.Player.Transform.Position));
            return;
        }
        // The catching bar holds a ball: lifting the finger launches it again.
        if (m_Dragging && game.HeldBalls > 0 && (m_Hand is null || m_Hand.Launches(Time.DeltaTime)))
        {
            Release(input);
            return;
        }
        Steer(game, input);
    }

    /// <summary>Presses the right button of the pause, result or failure screen once it has been up a moment.</summary>
    private bool PressScreenButton(GameUI ui, Engine.Controls.InputState input)
    {
        var screen = ui.pauseUI.ActiveSelf ? ui.pauseUI : ui.resultUI.ActiveSelf ? ui.resultUI : ui.failedUI.ActiveSelf ? ui.failedUI : null;
        if (screen != m_Screen)
        {
            m_Screen = screen;
            m_ScreenTime = 0f;
        }
        if (screen is null)
            return false;
        Release(input);
        m_ScreenTime += Time.UnscaledDeltaTime;
        if (m_ScreenTime < ReadTime || ui.touchBlock.ActiveSelf)
            return true;
        m_ScreenTime = 0f;
        var app = AppManager.Instance!;
        string path;
        if (screen == ui.pauseUI)
            path = "resume";
        else if (screen == ui.failedUI)
            path = app.Gold >= ui.RetryCost ? "retry" : "home";
        else if (ui.IsCustomMode)
        {
            // A level of the player's has nothing to go on to: the bot's run ends with its first clear.
            Application.Quit();
            return true;
        }
        else if (ui.IsEventMode)
            path = "buttons/event/replay";
        else
        {
            path = m_NoNextLevel || app.GetSelectLevel() >= app.GetOpenLevel() ? "buttons/normal/home" : "buttons/normal/next";
            m_NoNextLevel = path.EndsWith("home", StringComparison.Ordinal);
        }
        var button = screen.Transform.Find(path)?.GameObject.GetComponent<UIWidget>();
        if (button is not null)
            Tap(input, UICamera.DesignToScreen(button.WorldRect.Center));
        return true;
    }

    /// <summary>Keeps the pointer down and moves it so that the bar goes under the lowest falling ball, or where the profile's person takes it.</summary>
    private void Steer(GameManager game, Engine.Controls.InputState input)
    {
        var bar = game.Player.Transform.Position;
        if (!m_Dragging)
        {
            m_Dragging = true;
            m_FingerX = bar.X;
            input.PointerDown = true;
            input.PointerPosition = WorldToScreen(new Vector3(m_FingerX, bar.Y, 0f));
            return;
        }
        float step = m_Hand is null
            ? Math.Clamp(Target(game, bar.X) - bar.X, -MaxStep, MaxStep)
            : m_Hand.Step(game, Time.GameTime, Time.DeltaTime);
        // A move that would overlap a wall is dropped whole, so stop just short of the walls.
        var box = game.Player.bounds;
        step = Math.Clamp(step, -3.03f - box.Min.X, 3.03f - box.Max.X);
        // A reversed bar goes against the finger, so the finger goes the other way.
        if (MathF.Abs(step) > 0.02f)
            m_FingerX += (game.ReverseLeft > 0f ? -1f : 1f) * (step - (MathF.Sign(step) * 0.01f));
        input.PointerDown = true;
        input.PointerPosition = WorldToScreen(new Vector3(m_FingerX, bar.Y, 0f));
    }

    /// <summary>An x folded back between the side walls, as the wall rule bounces a ball.</summary>
    private static float Fold(float x)
    {
        const float Edge = 2.92f;
        float span = 4f * Edge;
        float t = ((x + Edge) % span + span) % span;
        return t <= 2f * Edge ? t - Edge : (3f * Edge) - t;
    }

    private void Tap(Engine.Controls.InputState input, Vector2 at)
    {
        m_Dragging = false;
        input.PointerPosition = at;
        input.PointerDown = true;
        m_TapFrames = 1;
    }

    private void Release(Engine.Controls.InputState input)
    {
        m_Dragging = false;
        input.PointerDown = false;
    }

    private static Vector2 WorldToScreen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
