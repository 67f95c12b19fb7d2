using Korvalis.Data;
using Korvalis.Platform.Remote;
using Korvalis.Replays;

namespace Korvalis.Levels;

/// <summary>
/// Fetches a world level by its id off the main thread, with the replay of its record when
/// asked: the level, checked as a pasted code is once it is read on the main thread, or the
/// words for the player on why it cannot be had. A routine polls <see cref="Done"/> once per frame.
/// </summary>
public sealed class WorldLevelFetch
{
    private volatile bool m_Done;

    private WorldLevelFetch()
    {
    }

    public bool Done => m_Done;

    private string? m_Code;
    private CustomLevel? m_Level;
    private string? m_Problem;

    /// <summary>The level, checked against the stage tables as it is first read (on the main thread, once <see cref="Done"/>); null when it cannot be had.</summary>
    public CustomLevel? Level
    {
        get
        {
            if (m_Code is { } code && m_Level is null && m_Problem is null)
            {
                m_Level = CustomLevelCheck.Import(code, DataManager.Instance!, out string? error);
                m_Problem = error;
            }
            return m_Level;
        }
    }

    /// <summary>The record's run, when it was asked for and the level has one that reads.</summary>
    public RunReplay? Record { get; private set; }

    /// <summary>Why the record's run that the level has does not read (made by another version of the game, or damaged); null when it reads or there is none.</summary>
    public string? RecordProblem { get; private set; }

    public string? Problem
    {
        get
        {
            _ = Level;
            return m_Problem;
        }
        private set => m_Problem = value;
    }

    /// <summary>Starts fetching the level <paramref name="id"/> (and its record's replay when <paramref name="withRecord"/>).</summary>
    public static WorldLevelFetch Start(string id, bool withRecord = false)
    {
        var fetch = new WorldLevelFetch();
        if (WorldPlay.Client is not { } client)
        {
            fetch.Problem = WorldPlay.NoServerMessage;
            fetch.m_Done = true;
            return fetch;
        }
        _ = Task.Run(async () =>
        {
            try
            {
                if (await client.LevelAsync(id).ConfigureAwait(false) is not var (_, code))
                {
                    fetch.Problem = "There is no world level " + id + ": it may have been hidden.";
                    return;
                }
                if (withRecord && (await client.RecordsAsync(id, 1).ConfigureAwait(false)) is [var best, ..])
                {
                    fetch.Record = ReplayFile.Decode(await client.ReplayAsync(id, best.ClearId).ConfigureAwait(false), out string? unread);
                    fetch.RecordProblem = unread;
                }
                fetch.m_Code = code;
            }
            catch (ServerUnavailableException)
            {
                fetch.Problem = WorldPlay.UnreachableMessage;
            }
            catch (Exception e) when (e is IOException or FormatException or InvalidOperationException or System.Text.Json.JsonException)
            {
                fetch.Problem = "The world level " + id + " could not be fetched: " + e.Message;
            }
            finally
            {
                fetch.m_Done = true;
            }
        });
        return fetch;
    }
}
