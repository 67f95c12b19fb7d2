using System.Globalization;

namespace Korvalis.Bench.Server;

/// <summary>CPU seconds used by processes, read from /proc (user plus system time).</summary>
internal static class CpuTime
{
    private const double TicksPerSecond = 100;

    public static double Of(int processId)
    {
        try
        {
            string stat = File.ReadAllText("/proc/" + processId.ToString(CultureInfo.InvariantCulture) + "/stat");
            // The command name may hold spaces; the fields after it are plain.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
        }
        catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException)
        {
            return 0;
        }
    }

    /// <summary>The CPU seconds of every PostgreSQL server process on the machine.</summary>
    public static double OfPostgres()
    {
        double total = 0;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out int pid))
                continue;
            try
            {
                if (File.ReadAllText(Path.Combine(dir, "comm")).Trim() == "postgres")
                    total += Of(pid);
            }
            catch (IOException)
            {
            }
        }
        return total;
    }
}
