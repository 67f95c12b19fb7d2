/*
 * Tests AudioSource one-shots against a headless host, whose audio side records what was played
 * instead of sounding it. One test follows the volume arithmetic and muting, and the other the two
 * cases that play nothing and log a warning.
 */
using Korvalis.Engine.Audio;
using Korvalis.Engine.Content;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Objects;

namespace Korvalis.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    [Fact]
    public void One_shots_overlap_at_the_source_volume_times_the_scale_and_mute_silences()
    {
        using var host = new HeadlessHost();
        var source = new GameObject("sound").AddComponent<AudioSource>();
        var hit = new AudioClip("hit", "hit.wav", 0.2f);
        var bar = new AudioClip("bar", "bar.wav", 0.1f);
        source.Volume = 0.5f;
        host.RunFrame();
        source.PlayOneShot(hit);
        source.PlayOneShot(bar, 0.5f);
        source.PlayOneShot(hit, 4f);
        // The played volume is source volume times scale, capped at 1: 0.5 × 1 = 0.5, 0.5 × 0.5 =
        // 0.25, and 0.5 × 4 = 2 becomes 1. The first clip plays twice, so a new shot doesn't
        // replace an earlier one.
        Assert.Equal(
            [new PlayedClip("hit", 0.5f, 1), new PlayedClip("bar", 0.25f, 1), new PlayedClip("hit", 1f, 1)],
            host.Audio.Played);

        source.Mute = true;
        source.PlayOneShot(hit);
        // The count stays at the three shots from before, so a muted source records no play at
        // all, not one at volume 0.
        Assert.Equal(3, host.Audio.Played.Count);
    }

    [Fact]
    public void A_missing_clip_or_a_disabled_source_plays_nothing_and_warns()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var source = new GameObject("sound").AddComponent<AudioSource>();
        source.PlayOneShot(null);
        source.Enabled = false;
        source.PlayOneShot(new AudioClip("hit", "hit.wav", 0.2f));
        Assert.Empty(host.Audio.Played);
        Assert.True(log.Contains("PlayOneShot was called with a null AudioClip."));
        Assert.True(log.Contains("Can not play a disabled audio source"));
    }
}
