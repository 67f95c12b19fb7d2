using System.Globalization;
using System.Text.Json.Nodes;

namespace Korvalis.Platform.Remote;

/// <summary>
/// The world levels on the game server: pages of published levels, one level with its code, its
/// record table and a record's replay, read straight from the server (a
/// <see cref="ServerUnavailableException"/> when it cannot be reached); a publish tried at once
/// and, while the server cannot be reached, queued to be sent later; plays, clears and reports
/// sent through the offline queue; a like sent at once.
/// </summary>
public sealed class WorldLevelsClient
{
    private readonly ServerConnection m_Connection;
    private readonly ServerOutbox m_Outbox;

    internal WorldLevelsClient(ServerConnection connection, ServerOutbox outbox)
    {
        m_Connection = connection;
        m_Outbox = outbox;
    }

    /// <summary>A page of listed levels; <paramref name="order"/> is "newest", "played", "liked" or "hardest".</summary>
    public async Task<WorldPage> BrowseAsync(string order, int page, string? search, int count = 20)
    {
        string route = "v1/world-levels?order=" + Uri.EscapeDataString(order) + "&page=" + Text(page) + "&count=" + Text(count)
            + (string.IsNullOrWhiteSpace(search) ? "" : "&search=" + Uri.EscapeDataString(search.Trim()));
        var body = await ReadAsync(route).ConfigureAwait(false);
        var levels = body?["levels"]?.AsArray().Select(l => Info(l!)).ToList() ?? [];
        return new WorldPage(levels, body?["more"]?.GetValue<bool>() ?? false);
    }

    /// <summary>One listed level with its code; null when there is none of that id (or it was hidden).</summary>
    public async Task<(WorldLevelInfo Level, string Code)?> LevelAsync(string id)
    {
        var answer = await m_Connection.SendAsync(HttpMethod.Get, "v1/world-levels/" + Uri.EscapeDataString(id), null, null).ConfigureAwait(false);
        if (answer.Status == 404)
            return null;
        var body = Checked(answer);
        return (Info(body!), (string)body!["code"]!);
    }

    /// <summary>The level's record table, fastest first.</summary>
    public async Task<List<WorldRecord>> RecordsAsync(string id, int count = 10)
    {
        var body = await ReadAsync("v1/world-levels/" + Uri.EscapeDataString(id) + "/records?count=" + Text(count)).ConfigureAwait(false);
        return body?.AsArray().Select(r => new WorldRecord((int)r!["rank"]!, (long)r["clearId"]!, (string)r["playerId"]!, (string)r["player"]!, (long)r["timeMs"]!)).ToList() ?? [];
    }

    /// <summary>The replay file of a clear of the record table.</summary>
    public async Task<byte[]> ReplayAsync(string id, long clearId)
    {
        var body = await ReadAsync("v1/world-levels/" + Uri.EscapeDataString(id) + "/records/" + clearId.ToString(CultureInfo.InvariantCulture) + "/replay").ConfigureAwait(false);
        return Convert.FromBase64String((string)body!["replay"]!);
    }

    /// <summary>
    /// Publishes a level with the replay of the player's clear: the server's answer when it could be
    /// reached (the id, or why it refused), else the publish waits in the offline queue (<see cref="PublishResult.Queued"/>).
    /// </summary>
    public async Task<PublishResult> PublishAsync(string code, byte[] replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        string body = ServerConnection.Json(new JsonObject { ["code"] = code, ["replay"] = Convert.ToBase64String(replay) });
        try
        {
            var answer = await m_Connection.SendAsync(HttpMethod.Post, "v1/world-levels", body, null).ConfigureAwait(false);
            if (!answer.IsSuccess)
                return new PublishResult(null, answer.Error, false);
            return new PublishResult((string?)answer.Json()?["id"], null, false);
        }
        catch (ServerUnavailableException)
        {
            await m_Outbox.EnqueueAsync("POST", "v1/world-levels", body).ConfigureAwait(false);
            return new PublishResult(null, null, true);
        }
    }

    /// <summary>Counts a play of the level, through the offline queue.</summary>
    public Task PlayedAsync(string id) => m_Outbox.EnqueueAsync("POST", "v1/world-levels/" + Uri.EscapeDataString(id) + "/plays", null);

    /// <summary>Reports a clear with its replay, through the offline queue; the server proves it before it counts.</summary>
    public Task ClearedAsync(string id, byte[] replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        return m_Outbox.EnqueueAsync("POST", "v1/world-levels/" + Uri.EscapeDataString(id) + "/clears", ServerConnection.Json(new JsonObject { ["replay"] = Convert.ToBase64String(replay) }));
    }

    /// <summary>Likes the level: whether the like is new, and its likes.</summary>
    public async Task<(bool New, long Likes)> LikeAsync(string id)
    {
        var body = Checked(await m_Connection.SendAsync(HttpMethod.Put, "v1/world-levels/" + Uri.EscapeDataString(id) + "/like", null, null).ConfigureAwait(false));
        return ((bool)body!["liked"]!, (long)body["likes"]!);
    }

    /// <summary>Reports the level to the operators, through the offline queue.</summary>
    public Task ReportAsync(string id, string reason) =>
        m_Outbox.EnqueueAsync("POST", "v1/world-levels/" + Uri.EscapeDataString(id) + "/reports", ServerConnection.Json(new JsonObject { ["reason"] = reason }));

    private async Task<JsonNode?> ReadAsync(string route) =>
        Checked(await m_Connection.SendAsync(HttpMethod.Get, route, null, null).ConfigureAwait(false));

    // A refusal is said in the server's words, as an exception the caller shows.
    private static JsonNode? Checked(ServerAnswer answer) =>
        answer.IsSuccess ? answer.Json() : throw new WorldLevelsException(answer.Error);

    private static WorldLevelInfo Info(JsonNode l) => new(
        (string)l["id"]!, (string)l["name"]!, (string)l["maker"]!, (long)l["plays"]!, (long)l["clears"]!, (long)l["likes"]!,
        (double)l["clearShare"]!, l["recordMs"] is JsonValue record ? (long)record : null);

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A published level as the list shows it.</summary>
public sealed record WorldLevelInfo(string Id, string Name, string Maker, long Plays, long Clears, long Likes, double ClearShare, long? RecordMs);

/// <summary>A page of published levels, and whether more follow.</summary>
public sealed record WorldPage(List<WorldLevelInfo> Levels, bool More);

/// <summary>A row of a level's record table.</summary>
public sealed record WorldRecord(int Rank, long ClearId, string PlayerId, string Player, long TimeMs);

/// <summary>What became of a publish: the level's id, or the server's reason for refusing it, or that it waits in the queue.</summary>
public sealed record PublishResult(string? Id, string? Refusal, bool Queued);

/// <summary>The game server refused a request about world levels; the message is its own.</summary>
public sealed class WorldLevelsException : IOException
{
    public WorldLevelsException()
    {
    }

    public WorldLevelsException(string message)
        : base(message)
    {
    }

    public WorldLevelsException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
