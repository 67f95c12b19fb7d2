/*
 * Plays the bar through simulated keys, pad buttons and the left stick on a headless host, and
 * checks where it ends up, what launches the ball and what pauses the game. NewWorld builds a
 * one-row board and sets the key speed before a test calls Start, which loads the scene. Hold and
 * Tap write the input state, and the frames run after that act on it. The game is read through a
 * static instance, so one world is disposed before the next is made.
 */
using System.Numerics;
using Korvalis.Core;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Timing;
using Korvalis.Game;

namespace Korvalis.Tests.Game;

/// <summary>The bar played with keys and a gamepad: the same drag rule as the finger, launch and pause.</summary>
public sealed class KeyPlayTests
{
    private const float Speed = 6f;

    /// <summary>
    /// Each row pairs an input with the share of full speed it must give, negative for left. The
    /// stick is not taken one to one: -0.6 has to give half speed and 0.15 none.
    /// </summary>
    public static TheoryData<string, float> Holds => new()
    {
        { "Right", 1f },
        { "A", -1f },
        { "Pad:DPadRight", 1f },
        { "Stick:-0.6", -0.5f },
        { "Stick:0.15", 0f },
    };

    /// <summary>
    /// A held direction slides a stand-in finger at the set speed after a 0.12 s run-up; the bar
    /// must end each frame exactly where a real drag along that path puts it, up to the wall (40
    /// frames of full speed run far past it). There a drag's step that would pass the wall is
    /// dropped whole, while the held key's step is cut at the wall: the bar ends against it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Holds))]
    public void A_held_direction_moves_the_bar_exactly_as_a_drag_of_the_same_length(string hold, float lean)
    {
        const int frames = 40;
        const float wallFace = 3.04f;
        var byKeys = new List<float>();
        float start;
        float barLeft, barRight;
        using (var world = NewWorld())
        {
            var game = world.Start(1);
            start = game.Player.Transform.Position.X;
            Hold(world.Host, hold, true);
            for (int i = 0; i < frames; i++)
            {
                world.Host.RunFrame();
                byKeys.Add(game.Player.Transform.Position.X);
            }
            Hold(world.Host, hold, false);
            // Letting go of a direction must not launch, unlike lifting the finger, so the ball
            // still sits at the bar's x.
            Assert.False(game.IsPlaying);
            Assert.Equal(game.Player.Transform.Position.X, game.BallList.Single().Transform.Position.X, 4);
            (barLeft, barRight) = (game.Player.bounds.Min.X, game.Player.bounds.Max.X);
        }

        var byDrag = new List<float>();
        using (var world = NewWorld())
        {
            var game = world.Start(1);
            float y = game.Player.Transform.Position.Y;
            world.Host.PointerDown(GameWorld.ScreenOf(new Vector3(start, y, 0f)));
            world.Host.RunFrame();
            float finger = start;
            for (int i = 1; i <= frames; i++)
            {
                // Rebuilds the key's path by hand: the speed factor grows with the frame count and
                // is capped at 1. With a run-up of 0.12 s and a lean of 1, the frame ending at
                // 0.06 s moves at 6 * 0.5 = 3 units a second.
                finger += lean * Speed * MathF.Min(1f, i * HeadlessHost.FrameTime / BarControls.AccelerationSeconds) * HeadlessHost.FrameTime;
                world.Host.PointerMove(GameWorld.ScreenOf(new Vector3(finger, y, 0f)));
                world.Host.RunFrame();
                byDrag.Add(game.Player.Transform.Position.X);
            }
        }

        // Finds the first frame whose drag position repeats the one before: the step dropped at
        // the wall. If there is none the fallback is 40 and all frames are compared. A lean of 0
        // never moves, so it is kept out of the search, which would otherwise stop at once.
        int refused = Enumerable.Range(1, frames - 1).FirstOrDefault(i => lean != 0f && byDrag[i] == byDrag[i - 1], frames);
        for (int i = 0; i < refused; i++)
            Assert.True(MathF.Abs(byKeys[i] - byDrag[i]) < 1e-3f, $"frame {i + 1}: keys put the bar at {byKeys[i]}, the drag at {byDrag[i]}");
        // No lean leaves the bar exactly at its start; a drag that never met the wall must have
        // gone over 1.5 units; otherwise the bar's leading edge touches the wall face, with the
        // left edge negated to compare as positive.
        if (lean == 0f)
            Assert.Equal(start, byKeys[^1]);
        else if (refused == frames)
            Assert.True(MathF.Abs(byKeys[^1] - start) > 1.5f, "the bar travelled towards the wall");
        else
            Assert.Equal(wallFace, lean > 0f ? barRight : -barLeft, 4);
    }

    /// <summary>The banner under the field is only for the pointer: with it up, the keys still move the bar.</summary>
    [Fact]
    public void With_the_banner_up_the_keys_still_move_the_bar()
    {
        using var world = NewWorld();
        // Economy configures the ad networks, so it runs before the main one is used; the banner
        // then needs frames to load.
        world.Economy();
        var screens = Korvalis.Services.Ads.AdScreens.Install();
        var main = Korvalis.Platform.Ads.AdNetworks.Main;
        main.Initialize("app");
        main.CreateBanner("unit", Korvalis.Platform.Ads.AdSize.Banner, Korvalis.Platform.Ads.AdPosition.Bottom).LoadAd();
        var game = world.Start(1);
        Assert.True(world.Host.RunUntil(() => screens.Banner is not null, 120));

        float x = game.Player.Transform.Position.X;
        world.Host.Input.SetKey(KeyCode.Right, true);
        world.Host.RunFrames(10);
        world.Host.Input.SetKey(KeyCode.Right, false);

        Assert.True(game.Player.Transform.Position.X > x + 0.3f);
    }

    [Theory]
    [InlineData("Space")]
    [InlineData("Enter")]
    [InlineData("PadA")]
    public void A_launch_key_or_the_pad_A_launches_the_held_ball_straight_down(string key)
    {
        using var world = NewWorld();
        var game = world.Start(1);

        if (key == "PadA")
            Tap(world.Host, GamePadButton.A);
        else
            world.Host.PressKey(Enum.Parse<KeyCode>(key));

        Assert.True(game.IsPlaying);
        Assert.Empty(game.Player.AttachBalls);
    }

    [Fact]
    public void P_and_Start_pause_and_resume_and_while_paused_the_keys_walk_the_pause_screen_instead_of_the_bar()
    {
        using var world = NewWorld();
        var game = world.Start(1);
        world.Host.PressKey(KeyCode.Space);

        world.Host.PressKey(KeyCode.P);
        Assert.True(game.UI.pauseUI.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Tap(world.Host, GamePadButton.Start);
        Assert.False(game.UI.pauseUI.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        world.Host.PressKey(KeyCode.Escape);
        Assert.True(game.UI.pauseUI.ActiveSelf);
        float x = game.Player.Transform.Position.X;
        // Frames go on running at time scale 0 with the key held, and the exact comparison below
        // shows that the bar did not take it.
        world.Host.Input.SetKey(KeyCode.Right, true);
        world.Host.RunFrames(20);
        world.Host.Input.SetKey(KeyCode.Right, false);
        Assert.Equal(x, game.Player.Transform.Position.X);

        // The focus starts on RESUME, the pause screen's main action: Enter presses it.
        world.Host.PressKey(KeyCode.Enter);
        Assert.False(game.UI.pauseUI.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    private static GameWorld NewWorld()
    {
        var world = new GameWorld().Brick(1, 1);
        world.Stage(1, ["111"]);
        BuildSettings.Override(BarControls.SpeedSetting, Speed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return world;
    }

    /// <summary>
    /// The prefix picks the device and is cut off by its length: "Stick:-0.6" puts -0.6 on the left
    /// stick's x, "Pad:DPadRight" names a button, and text without a prefix is a key.
    /// </summary>
    private static void Hold(HeadlessHost host, string hold, bool down)
    {
        if (hold.StartsWith("Stick:", StringComparison.Ordinal))
            host.Input.LeftStick = down ? new Vector2(float.Parse(hold[6..], System.Globalization.CultureInfo.InvariantCulture), 0f) : Vector2.Zero;
        else if (hold.StartsWith("Pad:", StringComparison.Ordinal))
            host.Input.SetButton(Enum.Parse<GamePadButton>(hold[4..]), down);
        else
            host.Input.SetKey(Enum.Parse<KeyCode>(hold), down);
    }

    /// <summary>
    /// Runs one frame down and one up, so that press and release are seen separately.
    /// </summary>
    private static void Tap(HeadlessHost host, GamePadButton button)
    {
        host.Input.SetButton(button, true);
        host.RunFrame();
        host.Input.SetButton(button, false);
        host.RunFrame();
    }
}
