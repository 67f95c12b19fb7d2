/*
 * Checks which clip each play method of SoundManager sends to the audio output, and how `playing`
 * counts a clip until its length has run out. xUnit builds a new instance of the class per test,
 * so a test begins with its own HeadlessHost, which Dispose ends. The tests take the manager from
 * its static Instance, switch sound on through SoundOn where clips should be heard, make calls and
 * then read the host's list of played clips. Frames run only when a test asks for them, so several
 * calls in a row fall within one clip length.
 */
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Timing;
using Korvalis.Services;

namespace Korvalis.Tests.Services;

public sealed class SoundManagerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private static SoundManager SoundOn()
    {
        var sound = SoundManager.Instance!;
        sound.IsOnSound = true;
        return sound;
    }

    public static TheoryData<string, string> Operations => new()
    {
        { nameof(SoundManager.PlayBall), "pong" },
        { nameof(SoundManager.PlayBar), "ping" },
        { nameof(SoundManager.PlayBtnPositive), "btn1" },
        { nameof(SoundManager.PlayBtnNegative), "btn2" },
        { nameof(SoundManager.PlayReward), "reward" },
        { nameof(SoundManager.PlayClear), "success" },
        { nameof(SoundManager.PlayFail), "fail" },
        { nameof(SoundManager.PlayBlast), "blast" },
        { nameof(SoundManager.PlayLaser), "laser" },
        { nameof(SoundManager.PlayReveal), "reveal" },
        { nameof(SoundManager.PlayHold), "hold" },
        { nameof(SoundManager.PlayPower), "power" },
        { nameof(SoundManager.PlayPenalty), "penalty" },
    };

    /// <summary>
    /// Looks the method up by name, so an operation must stay public, without parameters and
    /// without overloads, or the lookup or the call throws.
    /// </summary>
    private static void Call(SoundManager sound, string operation) =>
        typeof(SoundManager).GetMethod(operation)!.Invoke(sound, null);

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_plays_its_clip_at_half_volume_and_counts_it_for_the_clip_length(string operation, string clip)
    {
        var sound = SoundOn();
        Call(sound, operation);

        var played = Assert.Single(m_Host.Audio.Played);
        Assert.Equal(clip, played.Name);
        Assert.Equal(0.5f, played.Volume);
        Assert.Equal(1, sound.playing);
        Assert.True(m_Host.RunUntil(() => sound.playing == 0, maxFrames: 200));
    }

    [Fact]
    public void With_sound_off_nothing_plays_and_nothing_is_counted()
    {
        var sound = SoundManager.Instance!;
        Assert.False(sound.IsOnSound);
        foreach (var row in Operations)
            Call(sound, (string)row[0]);

        Assert.Empty(m_Host.Audio.Played);
        Assert.Equal(0, sound.playing);
    }

    [Fact]
    public void The_seventeenth_ball_hit_within_one_clip_length_is_silent_while_other_sounds_still_play()
    {
        var sound = SoundOn();
        for (int i = 0; i < 17; i++)
            sound.PlayBall();
        // No frame runs during the loop, so none of the 17 hits can expire: 16 are played and
        // counted, and the last is dropped.
        Assert.Equal(16, m_Host.Audio.Played.Count);
        Assert.Equal(16, sound.playing);

        sound.PlayBtnPositive();
        sound.PlayBar();
        // Skipping the 16 pongs leaves the two other sounds, which bring the count to 16 + 2 = 18.
        Assert.Equal(["btn1", "ping"], m_Host.Audio.Played.Skip(16).Select(p => p.Name));
        Assert.Equal(18, sound.playing);

        Assert.True(m_Host.RunUntil(() => sound.playing == 0, maxFrames: 200));
        sound.PlayBall();
        Assert.Equal("pong", m_Host.Audio.Played[^1].Name);
    }

    [Fact]
    public void A_pause_keeps_counted_clips_counted_until_play_resumes()
    {
        var sound = SoundOn();
        sound.PlayClear();
        Time.TimeScale = 0f;
        m_Host.RunSeconds(5f);
        Assert.Equal(1, sound.playing);

        // The count drains only while game time moves, so the scale must be back at 1 before the
        // wait.
        Time.TimeScale = 1f;
        Assert.True(m_Host.RunUntil(() => sound.playing == 0, maxFrames: 200));
    }

    [Fact]
    public void A_clip_that_cannot_be_loaded_plays_nothing_and_is_not_counted()
    {
        string empty = Directory.CreateTempSubdirectory("korvalis-nosound").FullName;
        try
        {
            // Both `using` locals end with the try block, so the host is gone before the finally
            // block deletes its content folder.
            using var host = RestartWithContent(empty);
            // The capture has to begin before SoundOn, since the load error is expected by the
            // time that returns.
            using var log = Log.Capture();
            var sound = SoundOn();
            Assert.True(log.Contains("can't load Object : Sounds/pong"));

            sound.PlayBall();
            sound.PlayFail();
            Assert.Empty(host.Audio.Played);
            Assert.Equal(0, sound.playing);
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }

    private HeadlessHost RestartWithContent(string contentRoot)
    {
        // The first host must end before another starts. The class's Dispose calls m_Host.Dispose
        // again after the test, so that method has to accept a second call.
        m_Host.Dispose();
        return new HeadlessHost(new HeadlessOptions { ContentRoot = contentRoot });
    }
}
