using System.Diagnostics;
using System.Globalization;
using Korvalis.Data;
using Korvalis.Engine.Hosting;

namespace Korvalis.Bench.Levels;

/// <summary>
/// Plays every level several times with the planning bot and each person-like profile, each
/// play from another start (the bar's place, the frame play begins at, the profile's seed; play
/// is otherwise fully deterministic), and prints per level and player the clears, the clear time
/// and the stars earned, with the star times that <see cref="StarRule"/> gives from the measured
/// times, then a summary by band of the difficulty curve per player, and draws clear time by
/// level in a picture. The plays run in worker processes of this program, one per core.
/// </summary>
internal static class LevelsBenchmark
{
    public const string WorkerFlag = "--worker";

    private const string Usage = "usage: Korvalis.Bench levels [--runs N] [--jobs N] [--players bot,novice,casual,skilled] [--limit SECONDS] [--event-limit SECONDS] [--only 1-120,E1-E3] [--write levels/measured.txt] [--plot levels.png]";

    public static int Run(IReadOnlyList<string> args)
    {
        if (args.Count == 3 && args[0] == WorkerFlag)
            return Worker(float.Parse(args[1], CultureInfo.InvariantCulture), float.Parse(args[2], CultureInfo.InvariantCulture));
        if (!LevelsOptions.TryParse(args, out var options, out string? error))
        {
            Console.Error.WriteLine("levels: " + error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var levels = options.Levels ?? EveryLevel();
        var runs = new List<LevelRun>();
        foreach (var (isEvent, level) in levels)
        {
            foreach (string player in isEvent ? [LevelRun.Bot] : options.Players)
            {
                for (int i = 0; i < options.Runs; i++)
                    runs.Add(new LevelRun(isEvent, level, player, Offset(i, options.Runs), LevelRun.PlayFrame + (StartStep * i), (level * 1000) + i + 1));
            }
        }
        var times = StarTimes(levels);
        Console.WriteLine($"levels: {string.Join(", ", options.Players)} play {levels.Count} levels {options.Runs} times each (bar starting {Offset(0, options.Runs):0.0} to {Offset(options.Runs - 1, options.Runs):0.0} off centre, play beginning {StartStep} frames later each time, a seed of its own), at most {options.Limit:0} s of play ({options.EventLimit:0} s for an event run, which the bot alone plays and which ends when its last ball is lost), {options.Jobs} processes");
        var clock = Stopwatch.StartNew();
        var results = RunAll(runs, options);
        LevelReport.Print(results, times, options.Players, Console.Out);
        LevelPlot.Draw(results, times, options.Players, options.Plot);
        Console.WriteLine("  clear time by level drawn in " + options.Plot);
        if (options.Write is not null)
        {
            MeasuredFile.Write(options.Write, results, options.Players);
            Console.WriteLine("  measured clear times written to " + options.Write);
        }
        Console.WriteLine($"  {runs.Count} plays in {clock.Elapsed.TotalSeconds:0} s");
        return 0;
    }

    /// <summary>Frames between the starts of a level's plays: play depends on the frame it begins at.</summary>
    private const int StartStep = 7;

    /// <summary>Where the bar starts in play <paramref name="i"/> of <paramref name="runs"/>: spread evenly over ±1.2 world units.</summary>
    private static float Offset(int i, int runs) => runs == 1 ? 0f : -1.2f + (2.4f * i / (runs - 1));

    /// <summary>Every normal level of the shipped tables, then every event level.</summary>
    private static List<(bool Event, int Level)> EveryLevel()
    {
        using var host = new HeadlessHost();
        var data = DataManager.Instance!;
        int events = Enumerable.Range(1, 1000).TakeWhile(n => data.GetEventInfo(n) is not null).Count();
        return [.. Enumerable.Range(1, data.GetStageCount()).Select(n => (false, n)), .. Enumerable.Range(1, events).Select(n => (true, n))];
    }

    /// <summary>The star times the shipped tables give each level.</summary>
    private static Dictionary<(bool Event, int Level), (int Star3, int Star2)> StarTimes(IEnumerable<(bool Event, int Level)> levels)
    {
        using var host = new HeadlessHost();
        var data = DataManager.Instance!;
        var times = new Dictionary<(bool, int), (int, int)>();
        foreach (var (isEvent, level) in levels)
        {
            KVStageInfo info = (isEvent ? data.GetEventInfo(level) : data.GetStageInfo(level))
                ?? throw new ArgumentException((isEvent ? "event level " : "level ") + level + " is not in the stage tables");
            times[(isEvent, level)] = (info.Star3, info.Star2);
        }
        return times;
    }

    /// <summary>Hands the plays out to worker processes one at a time and collects their results.</summary>
    private static List<LevelResult> RunAll(List<LevelRun> runs, LevelsOptions options)
    {
        // The long plays first (late levels, slow players), so no worker is left with one at the end.
        var queue = new Queue<LevelRun>(runs.OrderByDescending(r => r.Level).ThenBy(r => r.Player == LevelRun.Bot));
        var results = new List<LevelResult>(runs.Count);
        var gate = new object();
        var workers = Enumerable.Range(0, Math.Min(options.Jobs, runs.Count)).Select(_ => Task.Run(() =>
        {
            var start = ChildProcess.Of("levels", WorkerFlag, options.Limit.ToString("R", CultureInfo.InvariantCulture), options.EventLimit.ToString("R", CultureInfo.InvariantCulture));
            start.RedirectStandardInput = true;
            start.RedirectStandardOutput = true;
            using var process = Process.Start(start)!;
            while (true)
            {
                LevelRun run;
                lock (gate)
                {
                    if (queue.Count == 0)
                        break;
                    run = queue.Dequeue();
                }
                process.StandardInput.WriteLine(run.ToLine());
                string line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("a worker ended during level " + run.Key);
                var result = LevelResult.Parse(line);
                lock (gate)
                {
                    results.Add(result);
                    Console.Error.Write($"\r  {results.Count}/{runs.Count} plays");
                }
            }
            process.StandardInput.Close();
            process.WaitForExit();
        })).ToArray();
        Task.WaitAll(workers);
        Console.Error.WriteLine();
        return results;
    }

    /// <summary>A worker: reads plays from standard input, one per line, and answers each with its result.</summary>
    private static int Worker(float limit, float eventLimit)
    {
        var output = Console.Out;
        Console.SetOut(TextWriter.Null);
        while (Console.In.ReadLine() is { } line)
        {
            var run = LevelRun.Parse(line.Split('\t'));
            output.WriteLine(run.Play(run.Event ? eventLimit : limit).ToLine());
            output.Flush();
        }
        return 0;
    }
}
