using Korvalis.Core;
using Korvalis.Engine;
using Korvalis.Engine.Logging;
using Korvalis.Platform;
using Korvalis.Platform.Remote;
using Korvalis.Replays;

namespace Korvalis.Levels;

/// <summary>
/// The game's side of world levels: the game server's world levels when the game uses the
/// server, the publish of a saved level with the replay of the player's best clear of it, and
/// the plays and clears of a world level sent as they happen (through the offline queue).
/// </summary>
public static class WorldPlay
{
    public const string NoServerMessage = "World levels need the game server, and this game is not set up for one. The README tells how, under \"The game server\".";
    public const string UnreachableMessage = "The game server cannot be reached: world levels cannot be shown now. Try again when the network is back.";
    public const string NotClearedMessage = "Clear the level first: a level is published with the replay of your clear of it, which the server checks.";
    public const string QueuedMessage = "The game server cannot be reached now. Your level waits on this computer and is published as soon as the server can be reached.";

    /// <summary>The server's world levels, or null when the game does not use the server.</summary>
    public static WorldLevelsClient? Client => PlatformOptions.CloudBackend == PlatformOptions.ServerBackend ? ServerBackend.Shared.World : null;

    /// <summary>The replay of the player's best clear of a saved level, or null before a clear.</summary>
    public static byte[]? BestClear(string myLevelId)
    {
        string path = ReplayStore.MineBestPath(myLevelId);
        if (ReplayFile.Load(path, out _) is not { LevelType: LevelType.Custom, Result.Cleared: true } best)
            return null;
        return ReplayFile.Encode(best);
    }

    /// <summary>
    /// Publishes a saved level with the player's best clear of it, the request made off the main
    /// thread; <paramref name="done"/> gets, on the main thread, the words for the player (the
    /// level's id, the server's refusal, or that the publish waits for the server) and a title.
    /// </summary>
    public static void Publish(MyLevel entry, Action<string, string> done)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(done);
        if (Client is not { } client)
        {
            done(NoServerMessage, "NOTICE");
            return;
        }
        if (BestClear(entry.Id) is not { } replay)
        {
            done(NotClearedMessage, "NOTICE");
            return;
        }
        string code = LevelCode.Encode(entry.Level, Data.DataManager.Instance);
        string name = entry.Level.Name;
        _ = Task.Run(async () =>
        {
            (string, string) said;
            try
            {
                var result = await client.PublishAsync(code, replay).ConfigureAwait(false);
                said = result.Queued ? (QueuedMessage, "NOTICE")
                    : result.Refusal is { } refusal ? (refusal, "ERROR")
                    : ("\"" + name + "\" is published as " + result.Id + ". Anyone finds it in WORLD, or plays it with this id as a level code.", "SUCCESS");
            }
            catch (IOException e)
            {
                Log.Warning("The level could not be published: " + e.Message);
                said = ("The level could not be published: " + e.Message, "ERROR");
            }
            MainThread.Post(() => done(said.Item1, said.Item2));
        });
    }

    /// <summary>A world level begins: its play is counted.</summary>
    public static void Played(string worldLevelId) => Send(client => client.PlayedAsync(worldLevelId));

    /// <summary>A world level was cleared: the clear goes to the server with its replay, which proves it.</summary>
    public static void Cleared(string worldLevelId, byte[] replay) => Send(client => client.ClearedAsync(worldLevelId, replay));

    private static void Send(Func<WorldLevelsClient, Task> send)
    {
        if (Client is not { } client)
            return;
        send(client).ContinueWith(t => Log.Warning("A world level's play could not be queued: " + t.Exception?.GetBaseException().Message),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }
}
