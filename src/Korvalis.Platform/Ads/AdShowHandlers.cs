namespace Korvalis.Platform.Ads;

/// <summary>What a network does when its show reaches the end, closes, or is tapped.</summary>
public sealed record AdShowHandlers(Action<AdShow> Closed, Action<AdShow>? Completed = null, Action<AdShow>? Clicked = null);
