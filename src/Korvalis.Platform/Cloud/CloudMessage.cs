namespace Korvalis.Platform.Cloud;

/// <summary>A push message: who sent it, an optional notification text and data pairs.</summary>
public sealed record CloudMessage(string From, string? Title, string? Body, IReadOnlyDictionary<string, string> Data);
