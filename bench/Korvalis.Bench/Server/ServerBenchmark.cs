/*
 * Puts load on the server copies and prints two Markdown tables, one for ordinary writes and one
 * for proven scores. Run reads the options, records the bot runs once and calls RunOnce for each
 * number of copies. RunOnce makes a database, starts the copies, warms them up, times the players,
 * checks the stored rows with ReadBackAsync and then hands the same copies to ProveAsync. Rows of
 * the first table are printed as they come, while the proof rows are kept until the end so that
 * the tables do not mix.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Npgsql;

namespace Korvalis.Bench.Server;

/// <summary>
/// Simulated players against one and then two copies of the game server on one PostgreSQL
/// database, all on loopback: sustained requests per second, p50 and p99 latency, the CPU each
/// part used, and a read-back of the database that counts lost and doubled writes; then players
/// posting proven event scores at once, whose limit is the replay checks: proofs per second.
/// </summary>
internal static class ServerBenchmark
{
    private const string Usage = "usage: Korvalis.Bench server [--players N] [--clears N] [--copies 1,2] [--pool N] [--proven N] [--checks N]";

    /// <summary>The board the server proves by replays, as it is set by default.</summary>
    private const string ProvenBoard = "korvalis.leaderboard.event_level_leaderboard";

    /// <summary>
    /// Returns 2 for a wrong command line, 1 when a player's writes were lost or doubled in some
    /// run, and 0 otherwise. Refused proofs are printed but do not change the code.
    /// </summary>
    public static int Run(IReadOnlyList<string> args)
    {
        int players = 1000;
        int clears = 20;
        int[] copies = [1, 2];
        int pool = 150;
        int proven = 200;
        // Taken from the server's own settings, so that the benchmark's default follows the
        // server's.
        int checks = new Korvalis.Server.ServerSettings().ReplayChecks;
        // Options are read as pairs of name and value. With "--players 500 --pool" the loop
        // handles the first pair and stops before the lone name, which the check for an odd count
        // then turns into the usage line.
        for (int i = 0; i + 1 < args.Count; i += 2)
        {
            switch (args[i])
            {
                case "--players":
                    players = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--clears":
                    clears = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--pool":
                    pool = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--proven":
                    proven = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--checks":
                    checks = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--copies":
                    copies = [.. args[i + 1].Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture))];
                    break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (args.Count % 2 != 0)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // Lives until Run returns, so it outlasts the databases that RunOnce makes and drops in
        // it.
        using var cluster = BenchCluster.Open();
        Console.WriteLine("server: " + players + " simulated players at once, each: account, session, configuration, record, then "
            + clears + " clears (2 writes each) and a score every 4 clears; " + pool + " database connections per copy; "
            + Environment.ProcessorCount + " cores shared by everything");
        Console.WriteLine("| copies | requests | seconds | req/s | p50 ms | p99 ms | retried | lost | doubled | server CPU s | PostgreSQL CPU s | bench CPU s |");
        Console.WriteLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- |");
        // As many bot runs of up to five minutes as there are scorers, each a play of its own: the
        // server scores a play once, whatever frames its file was written down with.
        var recording = Stopwatch.StartNew();
        // ToList does the recording here, once. Left as a lazy query it would record again at each
        // enumeration, inside the timed part too.
        var runs = Enumerable.Range(0, proven).Select(i => Korvalis.Replays.ReplayFile.Decode(ReplayBenchmark.Record(300f, i), out _)!).ToList();
        Console.WriteLine("recorded " + proven + " bot runs in " + recording.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s");
        var proofRows = new List<string>();
        int bad = 0;
        foreach (int count in copies)
        {
            // Blocks until the run is over, so that one set of copies is gone before the next is
            // measured.
            var (lostOrDoubled, proofRow) = RunOnce(cluster, count, players, clears, pool, proven, checks, runs).GetAwaiter().GetResult();
            bad += lostOrDoubled;
            proofRows.Add(proofRow);
        }
        Console.WriteLine();
        // The median is taken by frame count; with an even number of runs it is the upper of the
        // two middle ones, such as index 100 of 200.
        var median = runs.OrderBy(r => r.FrameCount).ElementAt(runs.Count / 2);
        Console.WriteLine("proven event scores: " + proven + " players at once, each posting one score with the replay of a bot's run of its own (median "
            + (median.Result.PlayTimeMs / 1000.0).ToString("0", CultureInfo.InvariantCulture) + " s, " + median.FrameCount + " frames) and sending it again after each \"try again\"; "
            + checks + " replay checks per copy");
        Console.WriteLine("| copies | proven | seconds | proofs/s | p50 ms | p99 ms | told to try again | refused | server CPU s |");
        Console.WriteLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- |");
        foreach (var row in proofRows)
            Console.WriteLine(row);
        return bad == 0 ? 0 : 1;
    }

    /// <summary>
    /// Times the proven scores on copies that are already running and returns the finished table
    /// row. The list of runs must hold at least as many as there are scorers, since scorer i takes
    /// run i.
    /// </summary>
    private static async Task<string> ProveAsync(List<HttpClient> handlers, List<ServerCopy> servers, int copyCount, int proven, List<Korvalis.Replays.RunReplay> runs)
    {
        // Players go round the copies in turn: with two, the even ones use the first. The replay
        // is encoded in a callback because its ticket is known only once the player has asked for
        // it. The "with" makes a copy, so the recorded runs can serve the next number of copies
        // unchanged.
        var scorers = Enumerable.Range(0, proven).Select(i => new ProvenScorer(handlers[i % handlers.Count], ProvenBoard, ticket => Korvalis.Replays.ReplayFile.Encode(runs[i] with { Ticket = ticket }))).ToList();
        // CPU time counts from the start of a process, so this phase's share is the difference of
        // two readings.
        double serverCpu = servers.Sum(s => CpuTime.Of(s.ProcessId));
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(scorers.Select(p => Task.Run(p.PlayAsync)));
        double seconds = clock.Elapsed.TotalSeconds;
        serverCpu = servers.Sum(s => CpuTime.Of(s.ProcessId)) - serverCpu;
        // Refused scores are left out, as a quick refusal would lower the percentiles. The rate
        // divides this count by the whole phase, which includes the accounts, sessions and
        // tickets.
        var latencies = scorers.Where(p => p.Proven).Select(p => p.Milliseconds).Order().ToArray();
        int refused = scorers.Count(p => p.Refusal is not null);
        // One refusal is shown as a sample, on standard error so that the table on standard output
        // stays whole.
        if (scorers.FirstOrDefault(p => p.Refusal is not null) is { } first)
            Console.Error.WriteLine("server: a proven score was refused: " + first.Refusal);
        return string.Create(CultureInfo.InvariantCulture,
            $"| {copyCount} | {latencies.Length} | {seconds:0.0} | {latencies.Length / seconds:0.0} | {Percentile(latencies, 0.50):0} | {Percentile(latencies, 0.99):0} | {scorers.Sum(p => p.TryAgain)} | {refused} | {serverCpu:0.0} |");
    }

    /// <summary>
    /// Measures one number of copies on a database of its own and drops it afterwards, even when a
    /// step throws. The first value returned adds the players with lost writes to those with
    /// doubled ones.
    /// </summary>
    private static async Task<(int LostOrDoubled, string ProofRow)> RunOnce(BenchCluster cluster, int copyCount, int players, int clears, int pool, int proven, int checks, List<Korvalis.Replays.RunReplay> runs)
    {
        const int ScoreEvery = 4;
        // Joined into the SQL as text, because a database name cannot be a parameter. It holds
        // just lower-case letters, digits and underscores, so it needs no quotes, and its 47
        // characters stay within PostgreSQL's limit of 63.
        string name = "korvalis_bench_" + Guid.NewGuid().ToString("N");
        await Execute(cluster.ConnectionString, "CREATE DATABASE " + name);
        // The pool limit travels in the connection string and holds per process: two copies at 150
        // may open 300 connections together.
        string database = new NpgsqlConnectionStringBuilder(cluster.ConnectionString) { Database = name, MaxPoolSize = pool }.ConnectionString;
        string sessionKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var servers = new List<ServerCopy>();
        try
        {
            // Each copy joins the list as soon as it is up, so that the finally block ends the
            // earlier ones if a later one fails to start.
            for (int i = 0; i < copyCount; i++)
                servers.Add(await ServerCopy.StartAsync(database, sessionKey, "bench-operator", FreePort(), checks));
            // One client per copy, shared by its players, with no limit on connections, so that
            // requests do not queue on the benchmark's side.
            var handlers = servers.Select(s => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = int.MaxValue, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
            {
                BaseAddress = s.Address,
                Timeout = TimeSpan.FromSeconds(30),
            }).ToList();
            // A short warm-up, not counted, so that the figures are not the just-in-time compiler's.
            await Task.WhenAll(Enumerable.Range(0, 100).Select(i => Task.Run(new SimulatedPlayer(handlers[i % handlers.Count], 5, ScoreEvery).PlayAsync)));
            // New players, so the accounts of the warm-up are not among those read back.
            var simulated = Enumerable.Range(0, players).Select(i => new SimulatedPlayer(handlers[i % handlers.Count], clears, ScoreEvery)).ToList();

            // The CPU readings are taken before the clock starts and after it is read, which keeps
            // the walk through /proc out of the seconds.
            double serverCpu = servers.Sum(s => CpuTime.Of(s.ProcessId));
            double postgresCpu = CpuTime.OfPostgres();
            var benchCpu = Process.GetCurrentProcess().TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            await Task.WhenAll(simulated.Select(p => Task.Run(p.PlayAsync)));
            double seconds = clock.Elapsed.TotalSeconds;
            serverCpu = servers.Sum(s => CpuTime.Of(s.ProcessId)) - serverCpu;
            postgresCpu = CpuTime.OfPostgres() - postgresCpu;
            double benchSeconds = (Process.GetCurrentProcess().TotalProcessorTime - benchCpu).TotalSeconds;

            var latencies = simulated.SelectMany(p => p.Latencies).Order().ToArray();
            // The division drops the remainder, as a score is due after each full four clears: 20
            // clears give 5 scores, and so do 22.
            var (lost, doubled) = await ReadBackAsync(database, simulated.Select(p => p.AccountId).ToList(), clears, clears / ScoreEvery);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {copyCount} | {latencies.Length} | {seconds:0.0} | {latencies.Length / seconds:0} | {Percentile(latencies, 0.50):0.0} | {Percentile(latencies, 0.99):0.0} | {simulated.Sum(p => p.Failures)} | {lost} | {doubled} | {serverCpu:0.0} | {postgresCpu:0.0} | {benchSeconds:0.0} |"));
            // Then the proven board, whose limit is the replay checks, not the database.
            string proofRow = await ProveAsync(handlers, servers, copyCount, proven, runs);
            foreach (var h in handlers)
                h.Dispose();
            return (lost + doubled, proofRow);
        }
        finally
        {
            // The order matters: PostgreSQL will not drop a database in use, so the copies end
            // first, then this process's pooled connections are closed. FORCE ends sessions that
            // are still left.
            foreach (var server in servers)
                server.Dispose();
            NpgsqlConnection.ClearAllPools();
            await Execute(cluster.ConnectionString, "DROP DATABASE IF EXISTS " + name + " WITH (FORCE)");
        }
    }

    // Each player must hold every clear once, gold of exactly ten per clear (a change applied twice
    // would add more), and one score per fourth clear.
    private static async Task<(int Lost, int Doubled)> ReadBackAsync(string database, List<string> accounts, int clears, int scores)
    {
        // Keyed by account. An account with no rows is missing here and reads as zero below, so it
        // counts as lost.
        var levels = new Dictionary<string, int>();
        var gold = new Dictionary<string, long>();
        var scored = new Dictionary<string, long>();
        await using var connection = new NpgsqlConnection(database);
        await connection.OpenAsync();
        await using (var command = new NpgsqlCommand("SELECT path, value FROM nodes WHERE path LIKE 'users/%'", connection))
        await using (var reader = await command.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
            {
                // "users/a/clearlevel/7" has four parts and adds one clear for account a;
                // "users/a/gold" has three and holds the amount.
                var keys = reader.GetString(0).Split('/');
                if (keys.Length == 4 && keys[2] == "clearlevel")
                    levels[keys[1]] = levels.GetValueOrDefault(keys[1]) + 1;
                else if (keys.Length == 3 && keys[2] == "gold")
                    gold[keys[1]] = long.Parse(reader.GetString(1), CultureInfo.InvariantCulture);
            }
        }
        await using (var command = new NpgsqlCommand("SELECT account_id, count(*) FROM scores GROUP BY account_id", connection))
        await using (var reader = await command.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
                scored[reader.GetString(0)] = reader.GetInt64(1);
        }
        int lost = 0;
        int doubled = 0;
        foreach (var account in accounts)
        {
            // With 20 clears a player should hold 20 levels, 200 gold and 5 scores. Gold of 190
            // makes the player lost and 210 makes it doubled. Players are counted, not writes, and
            // one can be both: 210 gold with 4 scores.
            long g = gold.GetValueOrDefault(account);
            long s = scored.GetValueOrDefault(account);
            if (levels.GetValueOrDefault(account) < clears || g < clears * 10L || s < scores)
                lost++;
            if (g > clears * 10L || s > scores)
                doubled++;
        }
        return (lost, doubled);
    }

    /// <summary>
    /// Needs values in ascending order and gives 0 for none. Of 200 values, 0.50 takes index 100
    /// and 0.99 index 198; the Min keeps a p of 1 inside the array.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    /// <summary>
    /// Binding to port 0 lets the system choose a port. The listener is closed on return, so that
    /// the server copy can bind it.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// Opens its own connection to the cluster's database rather than the benchmark's, since a
    /// session cannot drop the database it is connected to.
    /// </summary>
    private static async Task Execute(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
