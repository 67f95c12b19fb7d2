using Korvalis.Levels;

namespace Korvalis.Desktop.Hosting;

/// <summary>The level verifier of the desktop program: the program runs itself headless.</summary>
internal static class ProgramVerifier
{
    /// <summary>A verifier over this very program: its executable, or the dotnet host with this assembly.</summary>
    public static ProcessVerifier? Create() => Self() is { } self ? new ProcessVerifier(self.Program, self.Leading) : null;

    private static (string Program, string[] Leading)? Self()
    {
        string? program = Environment.ProcessPath;
        if (program is null)
            return null;
        string name = Path.GetFileNameWithoutExtension(program);
        return name.Equals("dotnet", StringComparison.OrdinalIgnoreCase)
            ? (program, [typeof(ProgramVerifier).Assembly.Location])
            : (program, []);
    }
}
