/*
 * Runs one command of the stage tool and turns its outcome into an exit code: 0 for success, 1 for
 * mistakes or failed file access, 2 for a command line that fits no command. Main hands the
 * console to Run, which guards Dispatch against I/O errors, and Dispatch picks the command by the
 * shape of the arguments. Check is both a command and the gate that Export must pass before it
 * builds any table. Results go to one writer and complaints to the other.
 */
using Korvalis.Data;
using Korvalis.StageTool.Sources;
using Korvalis.StageTool.Tables;

namespace Korvalis.StageTool;

/// <summary>
/// The stage data tool: exports the level sources to the game's scrambled table files, dumps a
/// table file as JSON, checks the sources without writing anything, and sets the star times
/// from the measured clear times.
/// </summary>
internal static class Program
{
    /// <summary>
    /// The indentation of the closing quotes is stripped from each line, so "usage:" prints at the
    /// left margin. Keep the text in step with the patterns in Dispatch.
    /// </summary>
    private const string Usage = """
        usage:
          Korvalis.StageTool export SRC OUT   write the six table files made from the sources in SRC to OUT
          Korvalis.StageTool dump FILE        print the rows of a table file as JSON
          Korvalis.StageTool check SRC        report every mistake in the sources in SRC; write nothing
          Korvalis.StageTool stars SRC        set the star times of the normal levels in SRC from SRC/measured.txt
        """;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Takes its writers as parameters, so a caller can capture the text without touching the
    /// console.
    /// </summary>
    internal static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        try
        {
            return Dispatch(args, output, errors);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Last stop for I/O errors that a command does not handle itself, such as an
            // unreadable source folder. Other exception types pass through.
            errors.WriteLine(e.Message);
            return 1;
        }
    }

    private static int Dispatch(string[] args, TextWriter output, TextWriter errors)
    {
        // Each pattern fixes both the word, case included, and the number of arguments, so "export
        // SRC" without OUT falls to the usage text and code 2.
        switch (args)
        {
            case ["export", var src, var outDir]:
                return Export(src, outDir, output, errors);
            case ["check", var src]:
                return Check(src, output, errors) is null ? 1 : 0;
            case ["stars", var src]:
                return MeasuredStars.Apply(src, output, errors);
            case ["dump", var file]:
                return Dump(file, output, errors);
            default:
                errors.WriteLine(Usage);
                return 2;
        }
    }

    /// <summary>
    /// Gives the loaded set only when it has no mistakes. Null means they have already been
    /// reported, so callers need only choose their exit code.
    /// </summary>
    private static StageSet? Check(string src, TextWriter output, TextWriter errors)
    {
        var set = StageSet.Load(src);
        foreach (var error in set.Errors)
            errors.WriteLine(error);
        if (set.Errors.Count > 0)
        {
            errors.WriteLine(set.Errors.Count + " mistake(s) found; nothing was written.");
            return null;
        }
        output.WriteLine(set.Stages.Count + " normal levels, " + set.Events.Count + " event levels, " + set.Bricks.Count + " brick types, "
            + set.DropItems.Count + " drop items, " + set.AttackItems.Count + " attack items: no mistakes.");
        return set;
    }

    private static int Export(string src, string outDir, TextWriter output, TextWriter errors)
    {
        var set = Check(src, output, errors);
        if (set is null)
            return 1;
        try
        {
            // BuildImages runs inside the try as well, and a caught failure is reported with the
            // output folder's name, which the general handler in Run would not add.
            foreach (var path in TableSetWriter.Write(outDir, set.BuildImages()))
                output.WriteLine("wrote " + path);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine(outDir + ": the tables could not be written (" + e.Message + "); nothing was changed there.");
            return 1;
        }
    }

    private static int Dump(string file, TextWriter output, TextWriter errors)
    {
        // File.Exists is also false for a folder, so that gets this message too.
        if (!File.Exists(file))
        {
            errors.WriteLine(file + ": no such file");
            return 1;
        }
        try
        {
            // The table's name is taken from the file name without its extension, so a renamed
            // file is passed on under its new name.
            output.WriteLine(TableDump.ToJson(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file)));
            return 0;
        }
        catch (TableFormatException e)
        {
            errors.WriteLine(e.Message);
            return 1;
        }
    }
}
