/*
 * Runs the sound generator on the one directory given and prints each file's length and peak; any
 * other argument count exits with 2.
 */
using Korvalis.SoundGen;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Korvalis.SoundGen SOUNDS_DIR");
    Console.Error.WriteLine("  e.g. dotnet run --project tools/Korvalis.SoundGen -- src/Korvalis/Content/Sounds");
    return 2;
}

foreach (var (name, seconds, peak) in SoundGenerator.Run(args[0]))
    Console.WriteLine($"{name}.wav  {seconds:0.000} s  peak {peak:0.0} dBFS");
return 0;
