using System.Diagnostics;
using System.Globalization;
using Korvalis.Data;
using Korvalis.Engine.Hosting;

namespace Korvalis.Bench.Levels;

/// <summary>
/// Plays every level with the bot several times, each time with the bar starting at another
/// place (play is otherwise fully deterministic), and prints per level the clear time, balls
/// lost, failures and the stars earned, with the star times that <see cref="StarRule"/> gives
/// from the measured times. The plays run in worker processes of this program, one per core.
/// </summary>
internal static class LevelsBenchmark
{
    public const string WorkerFlag = "--worker";

    private const string Usage = "usage: Korvalis.Bench levels [--runs N] [--jobs N] [--limit SECONDS] [--event-limit SECONDS] [--only 1-120,E1-E3] [--write levels/measured.txt]";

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
        var runs = new List<LevelRun>();
        foreach (var (isEvent, level) in options.Levels)
        {
            for (int i = 0; i < options.Runs; i++)
                runs.Add(new LevelRun(isEvent, level, Offset(i, options.Runs)));
        }
        var times = StarTimes(options.Levels);
        Console.WriteLine($"levels: the bot plays {options.Levels.Count} levels {options.Runs} times each (bar starting {Offset(0, options.Runs):0.0} to {Offset(options.Runs - 1, options.Runs):0.0} off centre), at most {options.Limit:0} s of play ({options.EventLimit:0} s for an event run, which ends when its last ball is lost), {options.Jobs} processes");
        var clock = Stopwatch.StartNew();
        var results = RunAll(runs, options);
        LevelReport.Print(results, times, Console.Out);
        if (options.Write is not null)
        {
            MeasuredFile.Write(options.Write, results);
            Console.WriteLine("  measured clear times written to " + options.Write);
        }
        Console.WriteLine($"  {runs.Count} plays in {clock.Elapsed.TotalSeconds:0} s");
        return 0;
    }

    /// <summary>Where the bar starts in play <paramref name="i"/> of <paramref name="runs"/>: spread evenly over ±1.2 world units.</summary>
    private static float Offset(int i, int runs) => runs == 1 ? 0f : -1.2f + (2.4f * i / (runs - 1));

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
        var queue = new Queue<LevelRun>(runs.OrderByDescending(r => r.Level));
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
