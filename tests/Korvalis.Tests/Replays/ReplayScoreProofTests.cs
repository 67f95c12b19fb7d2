/*
 * Checks how ReplayScoreProof judges a claimed event time: first by the claim and the file, then
 * by playing the replay. The playback is a stub that returns the row's ReplayCheck and counts its
 * calls, so the tests need no game and can also see whether a playback was spent. A null answer
 * means that the score is proven; otherwise it is the reason for the refusal.
 */
using Korvalis.Core;
using Korvalis.Replays;

namespace Korvalis.Tests.Replays;

/// <summary>An event score is proven only by a sound replay of the event level that plays back to it.</summary>
public sealed class ReplayScoreProofTests
{
    /// <summary>
    /// The seconds become the claim in milliseconds: 61.25 s is 61250. The frame count is written
    /// without any frame data behind it, which is enough since the stub plays nothing.
    /// </summary>
    private static byte[] EventRun(float seconds, int frameCount = 0) => ReplayFile.Encode(ReplayFileTests.Sample(level: 1, frameCount: frameCount) with
    {
        LevelType = LevelType.Event,
        NoItems = true,
        Result = new ReplayResult(true, seconds, 3),
    });

    public static TheoryData<string, long, byte[], ReplayCheck, string?> Cases()
    {
        byte[] run = EventRun(61.25f);
        byte[] damaged = (byte[])run.Clone();
        // Changes one byte behind the marker without renewing the checksum, so the refusal is the
        // checksum's.
        damaged[10] ^= 4;
        // Its claim of 12345 ms matches the sample's 12.345 s, which leaves the kind of level as
        // the reason to refuse.
        byte[] normal = ReplayFile.Encode(ReplayFileTests.Sample(level: 7));
        // 61.25 s at 60 frames a second is 3675 frames. The rows refused before playback get this
        // agreeing result too, so a check that was skipped would let them through as proven.
        var agrees = new ReplayCheck.Agreed(61_250, 3_675, new string('0', PlayDigest.Length * 2), new string('1', PlayDigest.Length * 2));
        return new TheoryData<string, long, byte[], ReplayCheck, string?>
        {
            { "true", 61_250, run, agrees, null },
            { "forged time", 99_000, run, agrees, "the claimed time of 99000 ms is not the replay's 61250 ms." },
            { "damaged", 61_250, damaged, agrees, "The replay file is damaged: its checksum does not match." },
            { "normal level", 12_345, normal, agrees, "the replay is of level 7, not of the event level." },
            { "too long", 61_250, EventRun(61.25f, ReplayScoreProof.MaxPlayedFrames + 1), agrees, "the replay holds 216001 frames, more than the 216000 a proof plays." },
            { "plays differently", 61_250, run, new ReplayCheck.Differed(20_000, 1_200, 1_200, 1_000), "the replay played back to 20000 ms, not the claimed 61250 ms: it parts from its record at step 1000 (frame 1200)." },
            { "cannot play", 61_250, run, new ReplayCheck.Refused("The replay is of the event level 1 as another build made it: the level's rows differ from this build's."), "The replay is of the event level 1 as another build made it: the level's rows differ from this build's." },
            { "gave up", 61_250, run, new ReplayCheck.GaveUp("the replay did not play back within 30 s."), "the replay did not play back within 30 s." },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Checks_the_claim_the_file_and_its_playback(string name, long claimed, byte[] file, ReplayCheck playback, string? expected)
    {
        int played = 0;
        var proof = new ReplayScoreProof(_ =>
        {
            played++;
            return Task.FromResult(playback);
        });

        Assert.True(expected == await proof.CheckAsync("event", claimed, file), name);
        // One playback is expected for a proven score and for the three rows refused by their
        // playback. The others must be turned away without one, as playing a run is the costly
        // part.
        Assert.Equal(expected is null || name is "plays differently" or "cannot play" or "gave up" ? 1 : 0, played);
    }
}
