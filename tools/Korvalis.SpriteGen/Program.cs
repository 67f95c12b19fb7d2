/*
 * Writes either the icon files or the sprite atlas with its contact sheet, depending on the
 * arguments, and returns 0 when done or 2 after printing the usage.
 */
using Korvalis.SpriteGen;
using Korvalis.SpriteGen.Icons;

// Tested first because this form also has two arguments and would otherwise be taken for the two
// folders.
if (args.Length == 2 && args[0] == "--icons")
{
    var written = IconFiles.Write(args[1]);
    Console.WriteLine($"{written.Count} icon files written into {args[1]}");
    return 0;
}
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Korvalis.SpriteGen SPRITES_DIR CONTACT_SHEET_DIR");
    Console.Error.WriteLine("       Korvalis.SpriteGen --icons ICON_DIR");
    Console.Error.WriteLine("  e.g. dotnet run --project tools/Korvalis.SpriteGen -- src/Korvalis/Content/Sprites docs/style");
    Console.Error.WriteLine("       dotnet run --project tools/Korvalis.SpriteGen -- --icons src/Korvalis.Desktop/Icons");
    return 2;
}

var result = AtlasGenerator.Run(args[0], args[1]);
Console.WriteLine($"{result.SpriteCount} sprites packed into {string.Join(", ", result.Atlases.Select(a => $"{a.Path} ({a.Width} x {a.Height})"))}; contact sheet {result.ContactSheetPath}");
return 0;
