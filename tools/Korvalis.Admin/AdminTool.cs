/*
 * Runs one operator command from the command line and returns its exit code. Run separates the
 * options from the command words, applies the guard on set, and then either passes the words to
 * ServerAdmin or opens the SQLite database of the data folder and calls Get, Set or Seed. Exit
 * code 0 means done, 1 means the work failed, and 2 means the command was refused or not
 * understood.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvalis.Core;
using Korvalis.Engine;
using Korvalis.Engine.Hosting;
using Korvalis.Platform;
using Korvalis.Platform.Cloud;
using Korvalis.Profile;

namespace Korvalis.Admin;

/// <summary>
/// The operators' command on the database of a data folder: read a path as JSON, set a path
/// to a JSON value, and seed the remote configuration nodes that are missing from the
/// shipped defaults. The game need not be running; changes take effect at its next start.
/// </summary>
public static class AdminTool
{
    /// <summary>
    /// ServerAdmin prints this text too. A new command needs a line here as well as an arm in the
    /// switch that runs it.
    /// </summary>
    public const string Usage = """
        usage: korvalis-admin [--data-dir DIR | --server URL] [--force] COMMAND
          get PATH         print the value at PATH as JSON ("" or / for the whole tree)
          set PATH JSON    set PATH to a JSON value (null removes it); the value must take the
                           shape of the shipped default there, and the root and users/ are not
                           written, unless --force is given
          seed             add the remote configuration nodes missing from the shipped defaults
        With --server the commands go to the game server; the operator key is read from
        the environment variable KORVALIS_OPERATOR_KEY. Only the server has these:
          ban PLAYER [REASON]              refuse the player's writes and scores, hide their scores
          unban PLAYER                     lift the ban
          remove-score BOARD PLAYER [N]    remove the player's scores of N on BOARD (all without N)
          delete-account PLAYER            delete the account and all its data (needs --force)
          export PLAYER                    print everything kept for the player as JSON
          scores BOARD [SEASON]            print a board's season, banned players included
          new-season BOARD                 start BOARD's next season; old seasons stay readable
          hide-level LEVEL [REASON]        hide the world level LEVEL (its short id) from every list
          show-level LEVEL                 list a hidden world level again
          reported-levels                  print the reported world levels, most reported first
        """;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var rest = new List<string>();
        string dataDir = Application.DefaultDataPath();
        string? server = null;
        bool force = false;
        // Options may stand anywhere among the words, and a repeated one takes its last value:
        // "get / --force" leaves "get" and "/" in rest. An option that lacks its value at the end
        // also lands in rest, where it makes the argument count wrong.
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--force")
                force = true;
            else if (args[i] == "--data-dir" && i + 1 < args.Length)
                dataDir = args[++i];
            else if (args[i] == "--server" && i + 1 < args.Length)
                server = args[++i];
            else
                rest.Add(args[i]);
        }
        if (rest.Count == 0)
            return Fail(error, "No command given.");
        // A server command needs no data folder, so only local use is checked. This comes before
        // the host is created on that folder.
        if (server is null && !Directory.Exists(dataDir))
        {
            error.WriteLine("error: the data folder " + dataDir + " does not exist; give the folder of a game that has been started.");
            return 2;
        }
        try
        {
            // Created before Application.PersistentDataPath is read below. GetFullPath resolves a
            // relative folder against the current directory.
            using var host = new HeadlessHost(new HeadlessOptions { DataDir = Path.GetFullPath(dataDir) });
            // Stands ahead of the server branch, so the guard covers both targets. A set with the
            // wrong number of words does not match and ends in the usage message instead.
            if (rest is ["set", var path, var json] && !force && Refusal(path, json) is { } refusal)
            {
                error.WriteLine("error: " + refusal + "; nothing was written (use --force to write it anyway).");
                return 2;
            }
            // Returns before the local database is opened, so a server command leaves that file
            // alone.
            if (server is not null)
                return ServerAdmin.Run(server, rest, force, output, error);
            if (ServerAdmin.ServerOnly.Contains(rest[0]))
            {
                error.WriteLine("error: " + rest[0] + " works on the game server only: give --server URL.");
                return 2;
            }
            string file = Path.Combine(Application.PersistentDataPath, BuildSettings.Find("DatabaseFileName") ?? PlatformOptions.DefaultDatabaseFileName);
            using var database = new SqliteCloudDatabase(file);
            // The count includes the command word itself, so "get PATH" is 2. An extra word is an
            // error and is not ignored.
            return (rest[0], rest.Count) switch
            {
                ("get", 2) => Get(database, rest[1], output),
                ("set", 3) => Set(database, rest[1], rest[2], output),
                ("seed", 1) => Seed(database, output),
                _ => Fail(error, "Unknown command or wrong number of arguments: " + string.Join(' ', rest)),
            };
        }
        catch (Exception e) when (e is ArgumentException or JsonException or IOException or UnauthorizedAccessException)
        {
            // Expected failures, such as malformed JSON or a file that cannot be read, become one
            // line and exit code 1. Other exceptions are not caught here.
            error.WriteLine("error: " + e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Returns null when the write may go ahead, else the reason against it. The JSON text "null"
    /// parses to a null node, which stands for a removal.
    /// </summary>
    private static string? Refusal(string path, string json) =>
        RemoteConfigGuard.Refusal(DatabasePath.Normalize(path), JsonNode.Parse(json), JsonNode.Parse(File.ReadAllText(RemoteDefaults.FilePath))!);

    private static int Get(SqliteCloudDatabase database, string path, TextWriter output)
    {
        // GetResult rethrows the original exception and not an AggregateException, which the
        // filter in Run depends on. The same holds for Set and Seed.
        var snapshot = database.ReadAsync(path).GetAwaiter().GetResult();
        output.WriteLine(snapshot.GetRawJsonValue(indented: true));
        return 0;
    }

    private static int Set(SqliteCloudDatabase database, string path, string json, TextWriter output)
    {
        // Parsed before the write, so malformed JSON throws while the database is still unchanged.
        var value = JsonNode.Parse(json);
        database.WriteAsync(path, value).GetAwaiter().GetResult();
        output.WriteLine((value is null ? "Removed " : "Set ") + DatabasePath.Normalize(path) + ".");
        return 0;
    }

    private static int Seed(SqliteCloudDatabase database, TextWriter output)
    {
        // The count printed is the one the database reports; the --force option plays no part
        // here.
        int written = database.SeedAsync(File.ReadAllText(RemoteDefaults.FilePath), force: true).GetAwaiter().GetResult();
        output.WriteLine("Seeded " + written + " missing values from " + Path.GetFileName(RemoteDefaults.FilePath) + ".");
        return 0;
    }

    /// <summary>
    /// For a call that was not understood: the usage text follows the message, unlike the errors
    /// that Run writes itself.
    /// </summary>
    private static int Fail(TextWriter error, string message)
    {
        error.WriteLine(message);
        error.Write(Usage);
        return 2;
    }
}
