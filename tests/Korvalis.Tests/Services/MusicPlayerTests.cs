/*
 * Plays one headless run from the menu into the game and checks which loop the recorded audio
 * holds, and how loud. The steps form one sequence: each starts from the state the step before
 * left, so the volume of 50 still applies when the play loop begins.
 */
using Korvalis.Engine.Controls;
using Korvalis.Game;
using Korvalis.Profile;
using Korvalis.Services;
using Korvalis.Tests.UI.Menu;

namespace Korvalis.Tests.Services;

/// <summary>The music through a menu-to-play run: the loops, their fades, the volume, the sound switch and the pause.</summary>
public sealed class MusicPlayerTests
{
    [Fact]
    public void The_menu_loop_fades_into_the_play_loop_follows_the_volume_and_the_switch_and_holds_in_a_pause()
    {
        using var world = new MenuWorld();
        _ = MusicPlayer.Instance;
        var audio = world.Host.Audio;
        world.Open();

        Assert.Equal("music_menu", audio.Music);
        Assert.Equal(MusicPlayer.Mix * ComfortOptions.DefaultMusicVolume / 100f, audio.MusicVolume, 3);
        // The option is a percentage, so 50 scales the mix by 0.5, and the change is read on the
        // next frame.
        ComfortOptions.MusicVolume = 50;
        world.Host.RunFrame();
        Assert.Equal(MusicPlayer.Mix * 0.5f, audio.MusicVolume, 3);

        SoundManager.Instance!.IsOnSound = false;
        world.Host.RunFrame();
        Assert.Null(audio.Music);
        SoundManager.Instance.IsOnSound = true;
        world.Host.RunFrame();
        Assert.Equal("music_menu", audio.Music);
        Assert.True(audio.MusicVolume < 0.05f, "switched on again, the loop fades in");
        world.Host.RunSeconds(MusicPlayer.FadeSeconds);

        world.Tap("main_menu/play");
        float before = audio.MusicVolume;
        var volumes = new List<float>();
        // The condition doubles as a sampler: it records the volume at each check, so the low
        // point just before the switch is not missed.
        Assert.True(world.Host.RunUntil(() =>
        {
            volumes.Add(audio.MusicVolume);
            return audio.Music == "music_play";
        }, 600));
        Assert.True(volumes.Min() < before / 4f, "the menu loop faded out before the play loop began");
        // The menu loop is listed twice because switching the sound back on started it anew.
        Assert.Equal(["music_menu", "music_menu", "music_play"], audio.MusicStarted);

        world.Host.RunSeconds(1.5f);
        world.Host.PressKey(KeyCode.P);
        world.Host.RunFrame();
        Assert.True(GameManager.Instance!.UI.pauseUI.ActiveSelf);
        Assert.True(audio.MusicPaused);
        world.Host.PressKey(KeyCode.P);
        world.Host.RunFrame();
        Assert.False(audio.MusicPaused);
    }
}
