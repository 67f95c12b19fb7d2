namespace Korvalis.Platform.GamesService;

/// <summary>An unlocked achievement of the local player.</summary>
public sealed record AchievementRecord(string AchievementId, DateTime UnlockedAtUtc);
