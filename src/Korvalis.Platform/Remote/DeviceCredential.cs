namespace Korvalis.Platform.Remote;

/// <summary>The credential the game server gave this device: its account, its own id and secret, and the account's name.</summary>
public sealed record DeviceCredential(string AccountId, string DeviceId, string Secret, string DisplayName);
