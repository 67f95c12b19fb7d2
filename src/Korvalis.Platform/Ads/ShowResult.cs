namespace Korvalis.Platform.Ads;

/// <summary>How a show of the video network ended.</summary>
public enum ShowResult
{
    /// <summary>The show broke or could not start.</summary>
    Failed,

    /// <summary>The player closed it before its end.</summary>
    Skipped,

    /// <summary>It ran to its end.</summary>
    Finished,
}
