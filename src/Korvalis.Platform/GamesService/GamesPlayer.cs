namespace Korvalis.Platform.GamesService;

/// <summary>The games service's player on this machine.</summary>
public sealed record GamesPlayer(string PlayerId, string DisplayName);
