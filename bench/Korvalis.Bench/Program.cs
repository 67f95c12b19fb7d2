using Korvalis.Bench;

var benchmarks = new Dictionary<string, Action>(StringComparer.Ordinal)
{
    ["pool"] = PoolBenchmark.Run,
    ["physics"] = PhysicsBenchmark.Run,
    ["ui"] = UIBenchmark.Run,
    ["game"] = GameBenchmark.Run,
    ["window"] = WindowBenchmark.Run,
};

if (args.Length > 1 || (args.Length == 1 && !benchmarks.ContainsKey(args[0])))
{
    Console.Error.WriteLine("usage: Korvalis.Bench [" + string.Join("|", benchmarks.Keys) + "]");
    return 2;
}

foreach (var (name, run) in benchmarks)
{
    if (args.Length == 0 || args[0] == name)
        run();
}
return 0;
