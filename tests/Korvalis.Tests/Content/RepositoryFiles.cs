/*
 * Finds the repository root once, by climbing from the test's output folder to the nearest folder
 * that holds Korvalis.slnx, and builds paths below it.
 */
namespace Korvalis.Tests.Content;

/// <summary>Paths of the files the repository ships, found from the test's output folder upwards.</summary>
internal static class RepositoryFiles
{
    public static string Root { get; } = FindRoot();

    public static string Content => Path.Combine(Root, "src", "Korvalis", "Content");

    public static string In(params string[] parts) => Path.Combine([Root, .. parts]);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Korvalis.slnx")))
                return dir.FullName;
        }
        // Parent is null above the drive's root. Thrown from a static initializer, this reaches
        // callers inside a TypeInitializationException.
        throw new DirectoryNotFoundException("No Korvalis.slnx above " + AppContext.BaseDirectory);
    }
}
