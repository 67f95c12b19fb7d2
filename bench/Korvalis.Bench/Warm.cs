using System.Globalization;

namespace Korvalis.Bench;

/// <summary>
/// Warming up before a figure is taken, and the load the figure was taken under. The runtime
/// compiles a method quickly first and again, optimised, once it has run often (tiered
/// compilation), in the background; figures taken before that measure the quick code.
/// </summary>
internal static class Warm
{
    /// <summary>Rounds of work at least and at most before the figures are taken.</summary>
    private const int MinRounds = 4;
    private const int MaxRounds = 40;

    /// <summary>A round this close to the best one so far counts as settled.</summary>
    private const double Settled = 1.05;

    /// <summary>
    /// Runs <paramref name="round"/> (which returns how long it took) until the optimised code
    /// runs: until three rounds in a row are each within 5 % of the best, at least 4 and at most
    /// 40 rounds. Returns the rounds it took.
    /// </summary>
    public static int Until(Func<double> round)
    {
        ArgumentNullException.ThrowIfNull(round);
        double best = double.MaxValue;
        int settled = 0;
        int rounds = 0;
        while (rounds < MaxRounds && (rounds < MinRounds || settled < 3))
        {
            double ms = round();
            rounds++;
            settled = ms <= best * Settled ? settled + 1 : 0;
            best = Math.Min(best, ms);
        }
        return rounds;
    }

    /// <summary>The machine's load as a line: the one-minute average of runnable processes against the cores, where the system says it.</summary>
    public static string Load()
    {
        string cores = Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture) + " cores";
        try
        {
            string[] parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return "load " + parts[0] + " (one-minute average) on " + cores;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "load not known on " + cores;
        }
    }
}
