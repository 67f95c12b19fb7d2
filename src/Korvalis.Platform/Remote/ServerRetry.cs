namespace Korvalis.Platform.Remote;

/// <summary>
/// How the client waits for the game server: the time one request may take, how often a
/// failed request is tried (the delay doubling from <see cref="FirstDelay"/>), and the longest
/// pause of the offline queue between two tries while the server stays away.
/// </summary>
public sealed record ServerRetry
{
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(5);

    public int Attempts { get; init; } = 3;

    public TimeSpan FirstDelay { get; init; } = TimeSpan.FromMilliseconds(200);

    public TimeSpan LongestQueueDelay { get; init; } = TimeSpan.FromSeconds(30);
}
