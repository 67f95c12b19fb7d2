/*
 * Checks for exactly two folder arguments, runs the atlas generator on them and prints its result;
 * a wrong count prints the usage and exits with 2.
 */
using Korvalis.SpriteGen;

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Korvalis.SpriteGen SPRITES_DIR CONTACT_SHEET_DIR");
    Console.Error.WriteLine("  e.g. dotnet run --project tools/Korvalis.SpriteGen -- src/Korvalis/Content/Sprites docs/style");
    return 2;
}

var result = AtlasGenerator.Run(args[0], args[1]);
Console.WriteLine($"{result.SpriteCount} sprites packed into {result.AtlasPath} ({result.Width} x {result.Height}); contact sheet {result.ContactSheetPath}");
return 0;
