using System.Reflection;
using System.Runtime.Loader;

namespace Korvalis.Replays;

/// <summary>
/// A headless game of its own inside this process: the game's assemblies (engine, platform and
/// game) loaded again into a load context of their own, so every static of theirs (the runtime,
/// the clock, the services, the pools) is this sandbox's alone and nothing of the game running
/// beside it is shared. Other libraries come from the process. One playback at a time.
/// </summary>
internal sealed class ReplaySandbox
{
    private static readonly string[] Isolated = ["Korvalis.Engine", "Korvalis.Platform", "Korvalis"];

    private readonly Func<byte[], string?, double, CancellationToken, (bool, long, int, string?, bool)> m_Play;
    private readonly Action m_WarmUp;

    public ReplaySandbox()
    {
        string folder = Path.GetDirectoryName(typeof(ReplaySandbox).Assembly.Location) ?? throw new InvalidOperationException("the game's assemblies have no folder");
        var context = new Context(folder);
        var game = context.LoadFromAssemblyName(new AssemblyName("Korvalis"));
        var type = game.GetType(typeof(ReplaySimulation).FullName!, throwOnError: true)!;
        var method = type.GetMethod(nameof(ReplaySimulation.Play), BindingFlags.Public | BindingFlags.Static)!;
        m_Play = method.CreateDelegate<Func<byte[], string?, double, CancellationToken, (bool, long, int, string?, bool)>>();
        m_WarmUp = type.GetMethod(nameof(ReplaySimulation.WarmUp), BindingFlags.Public | BindingFlags.Static)!.CreateDelegate<Action>();
    }

    /// <summary>Plays a minute of the event level, so the first playback finds the game's code compiled.</summary>
    public void WarmUp() => m_WarmUp();

    /// <summary>
    /// Plays a replay file back for at most <paramref name="seconds"/> of real time, or until <paramref name="cancel"/> calls it off;
    /// a run of a level of a player's on the level of <paramref name="levelCode"/>.
    /// </summary>
    public ReplayCheck Play(byte[] file, string? levelCode, double seconds, CancellationToken cancel = default)
    {
        var (agrees, ms, frames, problem, gaveUp) = m_Play(file, levelCode, seconds, cancel);
        return new ReplayCheck(agrees, ms, frames, problem) { GaveUp = gaveUp };
    }

    private sealed class Context(string folder) : AssemblyLoadContext("korvalis-replay-check")
    {
        protected override Assembly? Load(AssemblyName name)
        {
            if (name.Name is not { } simple || Array.IndexOf(Isolated, simple) < 0)
                return null;
            return LoadFromAssemblyPath(Path.Combine(folder, simple + ".dll"));
        }
    }
}
