namespace Korvalis.Package.Tests;

/// <summary>A test of the built release archives: it runs when KORVALIS_PACKAGES names the folder they were built into (CI does, test.sh builds them there).</summary>
public sealed class PackagesFactAttribute : FactAttribute
{
    public const string Variable = "KORVALIS_PACKAGES";

    public PackagesFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
            Skip = "checks the release archives; run with " + Variable + "=DIR ./test.sh, which builds them into DIR";
    }

    public static string Folder => Environment.GetEnvironmentVariable(Variable)!;
}
