using Korvalis.Package;

// Builds the release archives: self-contained, ahead-of-time compiled publishes of the game for
// Linux, Windows and macOS and of the game server for Linux, each with its version, the licences
// of what it ships and SHA-256 sums.
if (!PackageOptions.TryParse(args, out var options, out string? error))
{
    Console.Error.WriteLine("Korvalis.Package: " + error);
    Console.Error.WriteLine(PackageOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(PackageOptions.Usage);
    return 0;
}
try
{
    var built = Packager.Run(options, Console.Out);
    foreach (var archive in built)
        Console.WriteLine(archive.Name + "  " + archive.Size.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " bytes  sha256 " + archive.Sha256);
    return 0;
}
catch (PackagingException e)
{
    Console.Error.WriteLine("Korvalis.Package: " + e.Message);
    return 1;
}
