/*
 * Builds a throwaway source folder holding brick and item tables, two stages and one event, and
 * runs the tool in-process on it. A test constructs the fixture, may overwrite a file through
 * Write, then calls Run for the exit code and both output texts. Out lies inside Root, so Dispose
 * deletes the results too.
 */
namespace Korvalis.StageTool.Tests;

/// <summary>A small, valid source folder in a temporary directory that a test may spoil one file of.</summary>
internal sealed class SourceFixture : IDisposable
{
    /// <summary>
    /// Each palette line maps a grid character to an ID that must exist in bricks.txt, here 1, 11
    /// and 9.
    /// </summary>
    public const string Level = """
        Desc        Two rows
        BallSpeed   5
        BrickScale  100
        BrickGap    4
        Star3       40
        Star2       20

        Palette
        1  1
        a  11
        X  9

        Grid
        1a....11
        .1.XX.1.
        """;

    public SourceFixture()
    {
        // The fresh GUID keeps fixtures of tests running in parallel apart.
        Root = Path.Combine(Path.GetTempPath(), "stagetool-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "stages"));
        Directory.CreateDirectory(Path.Combine(Root, "events"));
        Write("bricks.txt", "ID Hp Breakable Item VisualType\n1 1 yes 0 0\n9 0 no 0 0\n11 1 yes 1 1\n71 1 yes 2 10\n");
        Write("drop-items.txt", "ID Type Value AttackItem\n1 1 2 0\n2 10 1 1\n");
        Write("attack-items.txt", "Damage ID Type\n5 1 1\n");
        Write("stages/001.txt", Level);
        Write("stages/002.txt", Level.Replace("Two rows", "Second", StringComparison.Ordinal));
        // Only this event uses brick 71.
        Write("events/001.txt", Level.Replace("a  11", "a  71", StringComparison.Ordinal));
    }

    public string Root { get; }

    public string Out => Path.Combine(Root, "out");

    public void Write(string name, string text) => File.WriteAllText(Path.Combine(Root, name), text);

    public (int Code, string Output, string Errors) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int code = Program.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    public void Dispose() => Directory.Delete(Root, true);
}
