namespace Korvalis.Platform.Remote;

/// <summary>
/// The credential the game server gave this device: its account, its own id and secret, the
/// account's name, and the link code it joined the account with (spent, kept so that the same
/// code in the settings is not tried again).
/// </summary>
public sealed record DeviceCredential(string AccountId, string DeviceId, string Secret, string DisplayName)
{
    public string? JoinedWith { get; init; }
}
