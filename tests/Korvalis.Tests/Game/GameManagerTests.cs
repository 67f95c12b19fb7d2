/*
 * Plays levels of the Game scene frame by frame and checks what GameManager holds after each step.
 * A test fills a GameWorld with brick types and stage rows, calls Start, which returns the running
 * game with a ball held on the bar, and then Launch to set that ball moving. Time passes when
 * world.Host runs frames or seconds, so a wait has to stand before any check of movement or state
 * changes. The level choice lives in the shared AppManager instance and is set after the world is
 * built but before the scene starts.
 */
using System.Numerics;
using Korvalis.Engine.UI;
using Korvalis.Game;

namespace Korvalis.Tests.Game;

/// <summary>A level built, launched, cleared, failed, retried and replayed in the Game scene.</summary>
public sealed class GameManagerTests
{
    /// <summary>
    /// With eleven columns the brick centres run from -3.52 in steps of 0.64 up to 2.88. Only the
    /// first centre falls outside, so what is left happens to be symmetric around zero.
    /// </summary>
    [Fact]
    public void Odd_column_counts_are_shifted_half_a_brick_left_and_bricks_outside_the_area_are_dropped()
    {
        using var world = new GameWorld().Brick(1, 1);
        world.Stage(1, ["11111111111", "1.........1"], gap: 0);

        var game = world.Start(1);

        // Eleven columns of 0.64 start at -3.52, outside the area: that brick is gone.
        var xs = game.BrickList.Select(b => b.Transform.Position.X).ToList();
        // Ten bricks stay in the top row and one in the second, whose left brick sits in the same
        // dropped column.
        Assert.Equal(11, game.BrickList.Count);
        Assert.Equal(-2.88f, xs.Min(), 3);
        Assert.Equal(2.88f, xs.Max(), 3);
        // The second row lies one brick height, 0.32, under the row at 4.3, because the gap is 0.
        Assert.Equal(4.3f - 0.32f, game.BrickList.Min(b => b.Transform.Position.Y), 3);
    }

    /// <summary>
    /// Ten columns span nine steps of 0.64, or 5.76, so the centres run from -2.88 to 2.88 and none
    /// is dropped.
    /// </summary>
    [Fact]
    public void Even_column_counts_are_centred_on_the_field()
    {
        using var world = new GameWorld().Brick(1, 1);
        world.Stage(2, ["1111111111"], gap: 0);

        var game = world.Start(2);

        var xs = game.BrickList.Select(b => b.Transform.Position.X).Order().ToList();
        Assert.Equal(10, xs.Count);
        Assert.Equal(-2.88f, xs[0], 3);
        Assert.Equal(2.88f, xs[^1], 3);
    }

    /// <summary>
    /// Pausing holds the ball through the time scale of 0, while pointer input is still handled.
    /// The test pins both halves, so blocking input during a pause would break it.
    /// </summary>
    [Fact]
    public void While_paused_the_play_routine_still_runs_a_release_launches_and_a_drag_moves_the_bar()
    {
        using var world = new GameWorld().Brick(1, 1);
        world.Stage(1, ["111"]);
        var game = world.Start(1);
        var ball = game.BallList.Single();

        // This single tap, at y 568 - 56 = 512, opens the pause screen, and its release also
        // counts as the launch. That is why IsPlaying is already true below.
        world.Host.TapDesign(new Vector2(270f, 1136f / 2f - 56f));
        Assert.True(game.UI.pauseUI.ActiveSelf);
        Assert.True(game.IsPlaying);
        var held = ball.Transform.Position;
        world.Host.RunFrames(10);
        Assert.Equal(0f, Korvalis.Engine.Timing.Time.TimeScale);
        Assert.Equal(held, ball.Transform.Position);

        float before = game.Player.Transform.Position.X;
        world.Drag(before, before + 1f, 10);
        Assert.True(game.Player.Transform.Position.X > before + 0.5f);
    }

    /// <summary>
    /// The ball leaves downwards and meets the bar first; the bar then sets its direction, which
    /// the player sees as the real start.
    /// </summary>
    [Fact]
    public void The_first_release_launches_the_ball_down_and_the_bar_sends_it_up_slightly_right()
    {
        using var world = new GameWorld().Brick(1, 1);
        world.Stage(1, ["111"]);
        var game = world.Start(1);
        var ball = game.BallList.Single();
        Assert.False(game.IsPlaying);
        Assert.False(ball.IsRun);

        // Waiting before the launch must not use up play time.
        world.Host.RunFrames(30);
        Assert.Equal(0f, game.PlayTime);

        world.Launch();
        Assert.True(game.IsPlaying);
        Assert.True(world.Host.RunUntil(() => ball.Velocity.Y > 0f, 10));
        var d = Vector2.Normalize(ball.Velocity);
        // The direction (0.2, 1) has a length of about 1.02, so its X is about 0.196 once
        // normalized. The speed of 6 is what this stage gets without a speed argument.
        Assert.Equal(Vector2.Normalize(new Vector2(0.2f, 1f)).X, d.X, 3);
        Assert.Equal(6f, ball.Velocity.Length(), 2);
    }

    /// <summary>
    /// Retry continues the failed attempt: bricks and play time stay, while the bar returns to the
    /// centre with a ball attached. Replay, tested further down, starts from nothing.
    /// </summary>
    [Fact]
    public void Losing_the_last_ball_fails_a_normal_level_and_a_retry_keeps_the_bricks_and_the_time()
    {
        using var world = new GameWorld().Brick(1, 1);
        world.Stage(1, ["1.1", "111"]);
        var game = world.Start(1);
        world.Launch();
        var ball = game.BallList.Single();
        // The bar stands at 0 and reaches 0.64 to each side, so a ball falling at 2.5 passes it
        // and is lost.
        ball.Transform.Position = new Vector3(2.5f, -3f, 0f);
        ball.SetDirection(new Vector2(0f, -1f));
        Assert.True(world.Host.RunUntil(() => game.CurrentState is GameManager.States.GameFailedState, 120));
        Assert.Empty(game.BallList);
        // Comparing the whole list demands exactly one pulse of 10, so an extra vibration at the
        // launch would fail here.
        Assert.Equal([10L], ((Korvalis.Services.RecordingVibrator)Korvalis.Services.Vibration.Device).Pulses);
        float time = game.PlayTime;
        Assert.True(time > 0f);
        world.Host.RunSeconds(1f);
        Assert.Equal(time, game.PlayTime);

        game.Retry();
        world.Host.RunFrames(3);
        Assert.Equal(GameManager.States.GamePlayState, game.CurrentState);
        Assert.Equal(5, game.BrickList.Count);
        Assert.Equal(time, game.PlayTime);
        Assert.Equal(0f, game.Player.Transform.Position.X);
        // The ball in the list and the one on the bar must be the same object, or a launch would
        // move a ball the game does not track.
        Assert.Same(game.BallList.Single(), game.Player.AttachBalls.Single());
        Assert.Equal(game.Player.Transform.Position.Y + 0.2f, game.BallList[0].Transform.Position.Y, 4);
    }

    /// <summary>
    /// An event run has no failed state: losing the last ball leads to GameEndState, the state a
    /// cleared level also ends in.
    /// </summary>
    [Fact]
    public void Losing_the_last_ball_in_the_event_level_ends_it_as_cleared()
    {
        using var world = new GameWorld().Economy().Brick(1, 1);
        world.Stage(1, ["111"], isEvent: true);
        AppManagerSelectEvent();
        var game = world.Start(1);
        // The smaller scale shows that the event type has taken effect by the time Start returns.
        Assert.Equal(0.4f, game.Player.Transform.LocalScale.X, 4);
        world.Launch();
        game.RemoveBall(game.BallList.Single());
        Assert.True(world.Host.RunUntil(() => game.CurrentState is GameManager.States.GameEndState, 5));
    }

    /// <summary>
    /// The brick cannot be broken, so the level cannot be cleared while the speed is being
    /// measured.
    /// </summary>
    [Fact]
    public void The_event_level_speeds_the_first_ball_up_by_a_tenth_every_second_of_play()
    {
        using var world = new GameWorld().Brick(1, 1, breakable: false).Drop(1, ItemType.AddBall, 1);
        world.Stage(1, ["1"], speed: 5, isEvent: true);
        AppManagerSelectEvent();
        var game = world.Start(1);
        world.Launch();
        // Two full seconds give two steps, 5 to 5.1 to 5.2. The extra 0.05 s keeps the check off
        // the edge of a step.
        world.Host.RunSeconds(2.05f);

        Assert.Equal(5.2f, game.BallSpeed, 3);
        Assert.Equal(5.2f, game.BallList[0].Speed, 3);

        // A ball from an item starts at the speed reached so far, 5.2, and does not gain from
        // later steps: after one more second the first ball has 5.3 and the new one still 5.2.
        world.Game.AddItem(1, game.Player.Transform.Position);
        game.TakeItem(game.ItemList[0]);
        Assert.Equal(5.2f, game.BallList[^1].Speed, 3);
        world.Host.RunSeconds(1f);
        Assert.Equal(5.3f, game.BallList[0].Speed, 3);
        Assert.Equal(5.2f, game.BallList[^1].Speed, 3);
    }

    [Fact]
    public void Replay_rebuilds_the_level_and_resets_the_time()
    {
        using var world = new GameWorld().Brick(1, 1);
        world.Stage(1, ["111", "111"]);
        var game = world.Start(1);
        world.Launch();
        world.Host.RunSeconds(0.5f);
        // A missing brick, a moved bar and half a second of play give each later check something
        // that Replay has to undo.
        game.RemoveBrick(game.BrickList[0]);
        game.Player.MoveX(1f);

        game.Replay();
        world.Host.RunFrames(3);

        Assert.Equal(6, game.BrickList.Count);
        Assert.Equal(0f, game.PlayTime);
        Assert.False(game.IsPlaying);
        Assert.Single(game.BallList);
        Assert.Equal(0f, game.Player.Transform.Position.X);
        Assert.Equal(GameManager.States.GamePlayState, game.CurrentState);
    }

    /// <summary>
    /// Each fault makes a different part of the level unusable, yet the outcome must be the same:
    /// one notice, no state, no bricks, no change to the profile.
    /// </summary>
    [Theory]
    [InlineData("not in the tables")]
    [InlineData("no breakable brick")]
    [InlineData("ball speed 0")]
    [InlineData("SizeX 2^26")]
    public void A_level_that_cannot_be_played_never_starts_tells_the_player_pays_nothing_and_any_close_goes_back_to_the_menu(string fault)
    {
        using var world = new GameWorld().Economy(gold: 50).Brick(1, 1).Brick(2, 1, breakable: false);
        world.Stage(1, [fault == "no breakable brick" ? "222" : "111"], speed: fault == "ball speed 0" ? 0 : 6);
        // The width, 67,108,864 columns, is written into the loaded stage entry, so the refusal
        // has to come before anything of that size is built.
        if (fault == "SizeX 2^26")
            Korvalis.Data.DataManager.Instance!.GetStageInfo(1)!.SizeX = 1 << 26;
        // An empty menu scene is enough, as the test checks only that it becomes the active one.
        Korvalis.Engine.Scenes.SceneManager.RegisterScene(GameUI.MenuScene, static () => { });

        AppManagerSelect(fault == "not in the tables" ? 7 : 1);
        world.Host.LoadScene("Game");
        Assert.True(world.Host.RunUntil(() => Korvalis.UI.UIPopupBase.CurrentPopup() is not null, 120));
        var notice = Korvalis.UI.UIPopupBase.CurrentPopup()!;
        Assert.Equal("ERROR", notice.PopupTitle);
        Assert.Equal(GameManager.MissingLevelNotice, notice.PopupText);

        // The two seconds would expose a level that starts late behind the notice.
        world.Host.RunSeconds(2f);
        Assert.Null(world.Game.CurrentState);
        Assert.Empty(world.Game.BrickList);
        var profile = Korvalis.Profile.AppManager.Instance!.userData!;
        Assert.Equal((50, 0), (profile.gold, profile.clearLevels.Count));

        // One case closes the notice with its close button instead of OK: that leads out too.
        if (fault == "ball speed 0")
            notice.OnPopupCancel();
        else
            notice.OnPopupOk();
        Assert.True(world.Host.RunUntil(() => Korvalis.Engine.Scenes.SceneManager.ActiveSceneName == GameUI.MenuScene, 120));
    }

    [Fact]
    public void Finger_jitter_leaves_the_bar_and_a_move_into_a_wall_is_dropped_whole()
    {
        using var world = new GameWorld().Brick(1, 1);
        world.Stage(1, ["111"]);
        var game = world.Start(1);
        var held = game.BallList.Single();

        // The pointer stays down through both drags because a release would launch the held ball.
        world.Drag(0f, 0.009f, 1, release: false);
        Assert.Equal(0f, game.Player.Transform.Position.X, 4);
        world.Drag(0.009f, 1.009f, 4, release: false);
        // Four steps of 0.25 each carry the bar 0.26, so it ends at 1.04 and the held ball goes
        // with it.
        Assert.Equal(1f + (4 * 0.01f), game.Player.Transform.Position.X, 3);
        Assert.Equal(game.Player.Transform.Position.X, held.Transform.Position.X, 4);
        Assert.False(game.IsPlaying);
        world.Host.PointerUp();
        world.Host.RunFrame();

        // The bar (1.28 wide) may touch the wall's face at 3.04 but not cross it.
        float room = 3.04f - game.Player.bounds.Max.X;
        Assert.True(game.CanMovePlayer(room));
        Assert.False(game.CanMovePlayer(room + 0.001f));
        float before = game.Player.Transform.Position.X;
        // One step of 0.5 more than the room is refused as a whole; the bar is not moved up to the
        // wall. Clamping the step instead would fail the next check.
        world.Drag(before, before + room + 0.5f, 1);
        Assert.Equal(before, game.Player.Transform.Position.X, 4);
        Assert.True(game.IsPlaying);
    }

    [Fact]
    public void A_ball_rising_through_the_bar_against_a_wall_is_left_rising_and_turned_back_into_the_field_while_one_coming_down_bounces()
    {
        using var world = new GameWorld().Brick(1, 1);
        world.Stage(1, ["111"]);
        var game = world.Start(1);
        world.Launch();
        var bar = game.Player;
        // MoveX takes a distance, so this difference brings the left end of the bar exactly to the
        // wall face at -3.04.
        bar.MoveX(-3.04f - bar.bounds.Min.X);
        var ball = game.BallList.Single();
        ball.Transform.Position = new Vector3(-3.0f, bar.Transform.Position.Y, 0f);
        var up = Vector2.Normalize(new Vector2(-0.6f, 0.8f));
        ball.SetDirection(up);

        world.Host.RunFrames(2);
        // The bar neither flips nor catches it from below, nor does the wall bend it down onto the bar;
        // the wall only turns it away from itself.
        Assert.Equal(-up.X, ball.GetDirection().X, 3);
        Assert.Equal(up.Y, ball.GetDirection().Y, 3);
        Assert.True(ball.Transform.Position.X > -3.0f, ball.Transform.Position.ToString());

        // The second half is the normal case: the ball comes down right of the bar's centre, so it
        // must leave upwards and to the right.
        ball.Transform.Position = new Vector3(bar.Transform.Position.X + 0.3f, bar.Transform.Position.Y + 0.1f, 0f);
        ball.SetDirection(new Vector2(0f, -1f));
        world.Host.RunFrames(2);
        Assert.True(ball.GetDirection().Y > 0f);
        Assert.True(ball.GetDirection().X > 0f);
    }

    /// <summary>
    /// Three balls fly at the right wall, the left wall and the top while the last brick is already
    /// gone. All must survive the wait for the result.
    /// </summary>
    [Fact]
    public void After_the_last_brick_the_walls_keep_holding_the_flying_balls_until_the_result_shows()
    {
        using var world = new GameWorld().Economy().Brick(1, 1);
        world.Stage(1, ["1"]);
        var game = world.Start(1);
        world.Launch();
        game.BallList[0].Transform.Position = new Vector3(2.6f, 0f, 0f);
        game.BallList[0].SetDirection(Vector2.Normalize(new Vector2(1f, 0.1f)));
        var left = game.AddBall(new Vector3(-2.6f, 0f, 0f));
        left.Run(Vector2.Normalize(new Vector2(-1f, 0.1f)), game.BallSpeed);
        var up = game.AddBall(new Vector3(0.5f, 4f, 0f));
        up.Run(Vector2.Normalize(new Vector2(0.1f, 1f)), game.BallSpeed);
        game.BrickList[0].Hit();

        // The extremes are collected on every frame, since a ball that slips out briefly would not
        // show in its final position.
        var balls = game.BallList.ToList();
        float widest = 0f, highest = float.MinValue;
        Assert.True(world.Host.RunUntil(() =>
        {
            widest = MathF.Max(widest, balls.Max(b => MathF.Abs(b.Transform.Position.X)));
            highest = MathF.Max(highest, balls.Max(b => b.Transform.Position.Y));
            return game.UI.resultUI.ActiveSelf;
        }, 120));

        Assert.Equal(3, game.BallList.Count);
        // The starting positions, 2.6 and 4, already meet the lower limits; the upper limits are
        // what catch a ball passing a wall.
        Assert.InRange(widest, 2.5f, 3.2f);
        Assert.InRange(highest, 4f, 4.8f);
    }

    /// <summary>
    /// The pointer keeps its screen position while the camera rig shakes, so a bar that followed
    /// the shaken view would drift. Equality is exact for that reason.
    /// </summary>
    [Fact]
    public void Break_shakes_leave_the_bar_under_a_pointer_held_still()
    {
        using var world = new GameWorld().Brick(1, 1);
        world.Stage(1, ["111111"]);
        var game = world.Start(1);
        world.Host.PointerDown(GameWorld.ScreenOf(game.Player.Transform.Position));
        world.Host.RunFrames(2);
        float x = game.Player.Transform.Position.X;

        var rig = CameraExtension.Instance!.Transform;
        float shook = 0f;
        for (int i = 0; i < 60; i++)
        {
            // A brick is hit on frames 0, 4, 8, 12 and 16. The count check spares the sixth, since
            // breaking it would clear the level.
            if (i % 4 == 0 && game.BrickList.Count > 1)
                game.BrickList[0].Hit();
            world.Host.RunFrame();
            shook = MathF.Max(shook, MathF.Abs(rig.Position.X));
            Assert.Equal(x, game.Player.Transform.Position.X);
        }
        // Without a real shake the checks in the loop would prove nothing.
        Assert.True(shook > 0.01f);
    }

    private static void AppManagerSelect(int level) => Korvalis.Profile.AppManager.Instance!.SelectLevel(level);

    /// <summary>
    /// Has to run once the world has created AppManager and before Start, which builds the level
    /// for the selected type.
    /// </summary>
    private static void AppManagerSelectEvent() => Korvalis.Profile.AppManager.Instance!.SelectLevelType = Korvalis.Core.LevelType.Event;
}
