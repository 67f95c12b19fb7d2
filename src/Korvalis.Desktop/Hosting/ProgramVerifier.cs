using Korvalis.Levels;

namespace Korvalis.Desktop.Hosting;

/// <summary>The level verifier of the desktop program: the program runs itself headless with the bot.</summary>
internal static class ProgramVerifier
{
    /// <summary>A verifier over this very program: its executable, or the dotnet host with this assembly.</summary>
    public static ProcessVerifier? Create()
    {
        string? program = Environment.ProcessPath;
        if (program is null)
            return null;
        string name = Path.GetFileNameWithoutExtension(program);
        return name.Equals("dotnet", StringComparison.OrdinalIgnoreCase)
            ? new ProcessVerifier(program, typeof(ProgramVerifier).Assembly.Location)
            : new ProcessVerifier(program);
    }
}
