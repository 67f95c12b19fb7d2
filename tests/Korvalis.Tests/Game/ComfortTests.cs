/*
 * Plays small levels in a GameWorld with one comfort option changed and measures the outcome in
 * what the host recorded: draw commands, camera positions, played sounds or a flash's alpha. The
 * options are set before the level starts. The switch tests run with both values, so that an
 * effect missing altogether fails as well as one that ignores its switch.
 */
using Korvalis.Engine.Controls;
using Korvalis.Engine.Rendering;
using Korvalis.Game;
using Korvalis.Profile;
using Korvalis.Services;

namespace Korvalis.Tests.Game;

/// <summary>Each comfort switch changes what a level draws: trails, the camera shake of a break, hit flashes.</summary>
public sealed class ComfortTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Trails_off_draw_no_trail_behind_a_running_ball(bool trails)
    {
        using var world = new GameWorld().Brick(1, 9);
        world.Stage(1, ["1"]);
        ComfortOptions.Trails = trails;
        world.Start(1);

        world.Host.PressKey(KeyCode.Space);
        world.Host.RunFrames(20);

        // Trails are recognised by strip draw commands, counted over the passes of the last frame.
        int strips = world.Host.Render.LastFrame!.Passes.Sum(p => p.Commands.Count(c => c.Kind == DrawKind.Strip));
        Assert.Equal(trails, strips > 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shake_off_keeps_the_camera_still_when_a_brick_breaks(bool shake)
    {
        using var world = new GameWorld().Brick(1, 1);
        // Two bricks of one hit point: breaking the first still leaves one in the level.
        world.Stage(1, ["11"]);
        ComfortOptions.ScreenShake = shake;
        var game = world.Start(1);
        var camera = Camera.Main!.Transform;
        var rest = camera.Position;

        game.BrickList[0].Hit();
        float moved = 0f;
        for (int i = 0; i < 6; i++)
        {
            world.Host.RunFrame();
            // Keeps the largest offset over six frames, because a shaking camera may pass close to
            // its rest position in any single one.
            moved = MathF.Max(moved, (camera.Position - rest).Length());
        }

        Assert.Equal(shake, moved > 1e-4f);
    }

    [Fact]
    public void The_effects_volume_scales_every_effect_and_the_music_volume_leaves_them_alone()
    {
        using var world = new GameWorld().Brick(1, 9);
        world.Stage(1, ["1"]);
        ComfortOptions.EffectsVolume = 40;
        ComfortOptions.MusicVolume = 0;
        world.Start(1);
        // Discards what was played while the level started, so that Single finds just the bar
        // sound.
        world.Host.Audio.Clear();

        SoundManager.Instance!.PlayBar();
        world.Host.RunFrame();

        // An effects volume of 40 gives the factor 0.4; the music volume of 0 would silence the
        // sound if it were applied here too.
        Assert.Equal(SoundManager.VolumeScale * 0.4f, world.Host.Audio.Played.Single().Volume, 4);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, ComfortOptions.ReducedFlashAlpha)]
    public void Reduced_flashes_start_the_hit_flash_at_a_third_of_its_strength(bool reduced, float startAlpha)
    {
        using var world = new GameWorld().Brick(1, 3);
        world.Stage(1, ["1"]);
        ComfortOptions.ReducedFlashes = reduced;
        var game = world.Start(1);

        game.FxHitBrick(game.BrickList[0]);
        world.Host.RunFrame();

        // Single also requires that exactly one of the effect copies is active after the hit.
        var flash = game.m_FxBricks.Transform.Children.Single(c => c.GameObject.ActiveInHierarchy).GameObject.GetComponentInChildren<SpriteRenderer>()!;
        // The flash may already have begun to fade in the frame just run, so up to a fifth less
        // than the starting alpha is accepted.
        Assert.InRange(flash.Color.A, startAlpha * 0.8f, startAlpha);
    }
}
