namespace Korvalis.Server.World;

/// <summary>A published level as it is listed: who made it, when, how often it was played, cleared and liked, and its record time (null before a clear that counts).</summary>
internal sealed record WorldLevel(string Id, string Name, string MakerId, string Maker, DateTime PublishedAt, long Plays, long Clears, long Likes, long? RecordMs, DateTime? HiddenAt)
{
    /// <summary>The share of plays that cleared it, 0 to 1; 1 before anyone but its maker played it.</summary>
    public double ClearShare => Plays <= 0 ? 1 : Math.Min(Clears, Plays) / (double)Plays;
}

/// <summary>One row of a level's record table: a player's fastest proven clear.</summary>
internal sealed record WorldClear(long ClearId, string PlayerId, string Player, long TimeMs, DateTime ReportedAt);

/// <summary>How a list of world levels is ordered.</summary>
internal enum WorldOrder
{
    Newest,
    MostPlayed,
    BestLiked,
    /// <summary>The smallest share of plays that clear it first.</summary>
    Hardest,
}

/// <summary>What became of a publish.</summary>
internal enum PublishOutcome
{
    Published,
    /// <summary>The player published this very level before: the same id is answered.</summary>
    AlreadyPublished,
    /// <summary>Another player published this very level before.</summary>
    TakenByAnother,
}

/// <summary>What became of a reported clear.</summary>
internal enum ClearOutcome
{
    Stored,
    /// <summary>This run, or another file of its play, was reported before, by this player or another.</summary>
    RunUsed,
    NoLevel,
}
