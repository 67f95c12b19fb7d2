using System.Globalization;

namespace Korvalis.Bench.Levels;

/// <summary>What one play of a level gave: cleared or not, the play time, balls lost, failures (each retried), the stars and the breakable bricks left.</summary>
/// <param name="GameSeconds">Seconds of the game's clock the whole run took, start-up and screens included.</param>
internal sealed record LevelResult(LevelRun Run, bool Cleared, float PlayTime, int BallsLost, int Failures, int Stars, int BricksLeft, float GameSeconds)
{
    private static readonly CultureInfo s_Invariant = CultureInfo.InvariantCulture;

    /// <summary>One line of text that <see cref="Parse"/> reads back: how a worker process hands its results over.</summary>
    public string ToLine() => string.Join(
        '\t',
        Run.ToLine(),
        Cleared ? "1" : "0",
        PlayTime.ToString("R", s_Invariant),
        BallsLost.ToString(s_Invariant),
        Failures.ToString(s_Invariant),
        Stars.ToString(s_Invariant),
        BricksLeft.ToString(s_Invariant),
        GameSeconds.ToString("R", s_Invariant));

    public static LevelResult Parse(string line)
    {
        var f = line.Split('\t');
        if (f.Length != LevelRun.Fields + 7)
            throw new FormatException("not a level result: " + line);
        var v = f[LevelRun.Fields..];
        return new LevelResult(
            LevelRun.Parse(f),
            v[0] == "1",
            float.Parse(v[1], s_Invariant),
            int.Parse(v[2], s_Invariant),
            int.Parse(v[3], s_Invariant),
            int.Parse(v[4], s_Invariant),
            int.Parse(v[5], s_Invariant),
            float.Parse(v[6], s_Invariant));
    }
}
