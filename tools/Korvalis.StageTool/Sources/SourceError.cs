namespace Korvalis.StageTool.Sources;

/// <summary>A mistake in a source file, at a line (0 when it concerns the whole file).</summary>
internal sealed record SourceError(string File, int Line, string Message)
{
    public override string ToString() => Line > 0 ? File + ":" + Line + ": " + Message : File + ": " + Message;
}
