namespace Korvalis.StageTool.Sources;

/// <summary>A meaningful line of a source file: its number and its text without the comment and the outer blanks.</summary>
internal readonly record struct SourceLine(int Number, string Text)
{
    /// <summary>The lines of a source text that are neither blank nor comments; '#' starts a comment.</summary>
    public static List<SourceLine> Read(string text)
    {
        var lines = new List<SourceLine>();
        var raw = text.Split('\n');
        for (int i = 0; i < raw.Length; i++)
        {
            var line = raw[i];
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
                line = line[..hash];
            line = line.Trim();
            if (line.Length > 0)
                lines.Add(new SourceLine(i + 1, line));
        }
        return lines;
    }

    public string[] Words() => Text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
}
