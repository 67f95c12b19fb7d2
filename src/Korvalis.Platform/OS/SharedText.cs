namespace Korvalis.Platform.OS;

/// <summary>One text offered for sharing: the subject line and the body.</summary>
public sealed record SharedText(string Subject, string Text)
{
    /// <summary>The text as one piece, for a clipboard: the subject on the first line, then the body.</summary>
    public string Combined => Subject + "\n" + Text;
}
