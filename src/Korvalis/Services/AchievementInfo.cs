namespace Korvalis.Services;

/// <summary>How the achievements screen shows one achievement: its games-service id, name, what earns it and its pictogram.</summary>
public sealed record AchievementInfo(string Id, string Name, string Description, string Icon);
