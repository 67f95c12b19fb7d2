namespace Korvalis.Platform.Cloud;

/// <summary>A signed-in cloud account.</summary>
public sealed record CloudUser(string UserId, string DisplayName, string Email, string PhoneNumber);
