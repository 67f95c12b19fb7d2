using System.Globalization;
using Korvalis.Boot;

namespace Korvalis.Bench.Levels;

/// <summary>The arguments of the levels benchmark.</summary>
internal sealed class LevelsOptions
{
    /// <summary>Plays per level and player, each from another start.</summary>
    public int Runs { get; private set; } = 9;

    /// <summary>Who plays the normal levels: the planning bot and the person-like profiles (event levels are played by the bot only).</summary>
    public List<string> Players { get; private set; } = [LevelRun.Bot, .. PlayerProfile.All.Select(p => p.Name)];

    /// <summary>The picture of clear time by level that the benchmark draws.</summary>
    public string Plot { get; private set; } = "levels.png";

    public int Jobs { get; private set; } = Environment.ProcessorCount;

    /// <summary>Seconds of play after which a play that has not cleared the level is given up.</summary>
    public float Limit { get; private set; } = 900f;

    /// <summary>
    /// The same for an event level, whose run goes on after the last brick until the last ball
    /// is lost, the ball speeding up all the while: the limit only stops a run whose ball never
    /// comes down, so it lies well beyond the time a run takes to end.
    /// </summary>
    public float EventLimit { get; private set; } = 2400f;

    /// <summary>The file the measured clear times are written to, or null to print them only.</summary>
    public string? Write { get; private set; }

    /// <summary>The levels to play: normal levels, then event levels (Event true); null for every level the stage tables hold.</summary>
    public List<(bool Event, int Level)>? Levels { get; private set; }

    public static bool TryParse(IReadOnlyList<string> args, out LevelsOptions options, out string? error)
    {
        var parsed = new LevelsOptions();
        options = parsed;
        error = null;
        for (int i = 0; i < args.Count; i += 2)
        {
            if (i + 1 >= args.Count)
            {
                error = args[i] + " needs a value";
                return false;
            }
            string value = args[i + 1];
            bool ok = args[i] switch
            {
                "--runs" => TryPositive(value, v => parsed.Runs = v),
                "--jobs" => TryPositive(value, v => parsed.Jobs = v),
                "--limit" => TryPositive(value, v => parsed.Limit = v),
                "--event-limit" => TryPositive(value, v => parsed.EventLimit = v),
                "--only" => TryLevels(value, parsed),
                "--write" => TryFile(value, v => parsed.Write = v),
                "--plot" => TryFile(value, v => parsed.Plot = v),
                "--players" => TryPlayers(value, parsed),
                _ => false,
            };
            if (!ok)
            {
                error = "bad option " + args[i] + " " + value;
                return false;
            }
        }
        return true;
    }

    private static bool TryFile(string path, Action<string> set)
    {
        set(path);
        return path.Length > 0 && !path.StartsWith('-');
    }

    /// <summary>Reads a list such as <c>bot,skilled</c>.</summary>
    private static bool TryPlayers(string text, LevelsOptions options)
    {
        var players = text.Split(',').Distinct().ToList();
        options.Players = players;
        return players.TrueForAll(p => p == LevelRun.Bot || PlayerProfile.Find(p) is not null);
    }

    private static bool TryPositive(string text, Action<int> set)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v < 1)
            return false;
        set(v);
        return true;
    }

    /// <summary>Reads a list such as <c>1-10,57,E1-E3</c>: normal levels by number, event levels with an E in front.</summary>
    private static bool TryLevels(string text, LevelsOptions options)
    {
        var levels = new List<(bool, int)>();
        foreach (string part in text.Split(','))
        {
            var range = part.Split('-');
            if (range.Length > 2)
                return false;
            bool isEvent = range[0].StartsWith('E');
            if (!TryLevel(range[0], isEvent, out int from) || !TryLevel(range[^1], isEvent, out int to) || to < from)
                return false;
            for (int n = from; n <= to; n++)
                levels.Add((isEvent, n));
        }
        options.Levels = levels;
        return true;
    }

    private static bool TryLevel(string text, bool isEvent, out int level)
    {
        level = 0;
        if (text.StartsWith('E') != isEvent)
            return false;
        return int.TryParse(isEvent ? text[1..] : text, NumberStyles.None, CultureInfo.InvariantCulture, out level) && level >= 1;
    }
}
