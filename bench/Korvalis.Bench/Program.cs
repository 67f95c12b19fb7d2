using Korvalis.Bench;
using Korvalis.Bench.Levels;
using Korvalis.Bench.Server;

var benchmarks = new Dictionary<string, Action>(StringComparer.Ordinal)
{
    ["pool"] = PoolBenchmark.Run,
    ["physics"] = PhysicsBenchmark.Run,
    ["ui"] = UIBenchmark.Run,
    ["game"] = GameBenchmark.Run,
    ["window"] = WindowBenchmark.Run,
    ["replay"] = ReplayBenchmark.Run,
    ["bot"] = BotBenchmark.Run,
};

// The full crowd takes minutes, so it too runs only when named.
if (args.Length == 1 && args[0] == "crowd")
{
    CrowdBenchmark.Run();
    return 0;
}

// The levels benchmark takes options of its own and is run only when named.
if (args.Length > 0 && args[0] == "levels")
    return LevelsBenchmark.Run(args[1..]);

// The server benchmark needs PostgreSQL and takes options of its own, so it too runs only when named.
if (args.Length > 0 && args[0] == "server")
    return ServerBenchmark.Run(args[1..]);

if (args.Length > 1 || (args.Length == 1 && !benchmarks.ContainsKey(args[0])))
{
    Console.Error.WriteLine("usage: Korvalis.Bench [" + string.Join("|", benchmarks.Keys) + "] | crowd | levels [options] | server [options]");
    return 2;
}

foreach (var (name, run) in benchmarks)
{
    if (args.Length == 0 || args[0] == name)
        run();
}
return 0;
