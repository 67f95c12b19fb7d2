/*
 * Keeps a tree of values as leaf rows in PostgreSQL, and reads, replaces, merges and seeds parts
 * of it. A read gathers the rows at and below a path into one tree form value. A write is one
 * transaction: it takes an advisory lock, claims the write id, works out the rows to drop and to
 * store, and for a player's record measures the result before it commits. The private helpers that
 * take a connection and a transaction are steps of the caller's transaction and never commit it.
 * The lock has to come before the stored rows are read, or a merge could build on values another
 * writer is about to replace.
 */
using Korvalis.Platform.Cloud;
using Npgsql;

namespace Korvalis.Server.Data;

/// <summary>
/// The realtime tree in PostgreSQL: one row per leaf path, so a read of "shop" gathers the
/// subtree (children in the database's key order) and a write of "users/ID/clearlevel/3"
/// touches one row. Writes to one top-level node, or to one player's record, are serialised
/// by an advisory lock, so several copies of the server can share the database.
/// </summary>
internal sealed class TreeStore(Databases databases, ServerSettings settings)
{
    /// <summary>The value at a path; <paramref name="replica"/> lets a replica answer.</summary>
    public async Task<object?> ReadAsync(string path, bool replica, CancellationToken cancellation)
    {
        // A replica can lag behind the primary, so a caller that must see a write just committed
        // passes false.
        await using var command = (replica ? databases.Replicas : databases.Primary).CreateCommand();
        Subtree(command, "SELECT path, value FROM nodes", path);
        await using var reader = await command.ExecuteReaderAsync(cancellation).ConfigureAwait(false);
        // Stays null when no row matches, the same value that a write uses to remove a path.
        object? tree = null;
        while (await reader.ReadAsync(cancellation).ConfigureAwait(false))
        {
            // The query has no ORDER BY, so rows come in no promised order. A true result ends the
            // reading early.
            if (LeafRows.AddRow(ref tree, path, reader.GetString(0), reader.GetString(1)))
                break;
        }
        return tree;
    }

    /// <summary>
    /// Applies a write; <see cref="WriteOutcome.Repeated"/> when its write id had been applied
    /// before, <see cref="WriteOutcome.TooLarge"/> (nothing written) when it would make a
    /// player's record larger than <see cref="ServerSettings.MaxRecordBytes"/>.
    /// </summary>
    public async Task<WriteOutcome> WriteAsync(TreeWrite write, CancellationToken cancellation)
    {
        // A null value flattens to no leaves, so a plain write of null only deletes.
        var incoming = Leaves(write.Path, write.Value);
        await using var connection = await databases.Primary.OpenConnectionAsync(cancellation).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancellation).ConfigureAwait(false);
        // Held until the transaction ends. The next writer with this key reads its stored leaves
        // only after this one has committed or rolled back.
        await LockAsync(connection, transaction, LockKey(write.Path), cancellation).ConfigureAwait(false);
        // The claim is part of this transaction, so a write that ends as TooLarge gives its id
        // back and can be sent again. A write lacking either id skips the ledger.
        if (write.WriteId is not null && write.AccountId is not null
            && !await WriteLedger.ClaimAsync(connection, transaction, write.AccountId, write.WriteId, cancellation).ConfigureAwait(false))
            return WriteOutcome.Repeated;

        var remove = new List<string>();
        // A copy, so that merged values can replace the sent ones while incoming is being walked.
        var store = new Dictionary<string, string>(incoming);
        if (write.RecordPath is null)
        {
            await using var delete = new NpgsqlCommand { Connection = connection, Transaction = transaction };
            // The old subtree goes first, so children missing from the new value do not survive:
            // setting {"a": 1} at "shop" also removes a stored "shop/b".
            Subtree(delete, "DELETE FROM nodes", write.Path);
            await delete.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
        }
        else
        {
            // Both sets are keyed by full path, like incoming, so one leaf can be looked up in
            // what is stored, what is sent and what the device started from.
            var stored = await StoredLeavesAsync(connection, transaction, write.Path, cancellation).ConfigureAwait(false);
            var start = Leaves(write.Path, write.Start);
            string record = write.RecordPath + "/";
            foreach (var (leaf, json) in incoming)
            {
                // The merge rule is chosen by the path inside the record: with the record
                // "users/ID", "users/ID/clearlevel/3" gives "clearlevel/3". A leaf not below the
                // record gives "".
                string relative = leaf.StartsWith(record, StringComparison.Ordinal) ? leaf[record.Length..] : "";
                object? before = stored.TryGetValue(leaf, out var s) ? TreeValue.DecodeScalar(s) : null;
                object? from = start.TryGetValue(leaf, out var b) ? TreeValue.DecodeScalar(b) : null;
                // A leaf with no stored or no starting value passes null for it. The merged
                // result, not the sent value, is what gets stored.
                store[leaf] = TreeValue.EncodeScalar(ProfileMerge.Merge(relative, before, TreeValue.DecodeScalar(json), from));
            }
            // Stored leaves that the write leaves out are removed, as in a plain set, except those
            // ProfileMerge keeps.
            foreach (var leaf in stored.Keys)
            {
                string relative = leaf.StartsWith(record, StringComparison.Ordinal) ? leaf[record.Length..] : "";
                if (!incoming.ContainsKey(leaf) && !ProfileMerge.Keeps(relative))
                    remove.Add(leaf);
            }
        }
        // A node is either a leaf or a parent, so a value stored above the written path has to go:
        // writing "users/ID/name" drops rows at "users" and "users/ID".
        for (int slash = write.Path.IndexOf('/', StringComparison.Ordinal); slash >= 0; slash = write.Path.IndexOf('/', slash + 1))
            remove.Add(write.Path[..slash]);
        // The two sets cannot overlap: removed paths are stored leaves absent from the write or
        // ancestors of its path, while stored ones lie at or below that path.
        await RemoveAsync(connection, transaction, remove, cancellation).ConfigureAwait(false);
        await UpsertAsync(connection, transaction, store, cancellation).ConfigureAwait(false);
        // Measured after the rows are written but before the commit, so the sum covers the whole
        // record with this write in it. A record of exactly the limit passes.
        if (write.RecordPath is { } recordPath && await BytesAsync(connection, transaction, recordPath, cancellation).ConfigureAwait(false) > settings.MaxRecordBytes)
        {
            await transaction.RollbackAsync(cancellation).ConfigureAwait(false);
            return WriteOutcome.TooLarge;
        }
        await transaction.CommitAsync(cancellation).ConfigureAwait(false);
        return WriteOutcome.Applied;
    }

    /// <summary>
    /// Adds up the bytes of paths and values: "users/ID/a" holding 1 counts 10 + 1 = 11. COALESCE
    /// turns the null sum of an empty subtree into 0.
    /// </summary>
    private static async Task<long> BytesAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string path, CancellationToken cancellation)
    {
        await using var command = new NpgsqlCommand { Connection = connection, Transaction = transaction };
        Subtree(command, "SELECT COALESCE(SUM(octet_length(path) + octet_length(value)), 0) FROM nodes", path);
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellation).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Writes the leaves of a defaults tree that the database lacks: a leaf is skipped when a
    /// value is stored at it, above it or below it, and, unless <paramref name="force"/>, when it
    /// was seeded once before and an operator removed it since.
    /// </summary>
    public async Task<int> SeedAsync(object defaults, bool force, CancellationToken cancellation)
    {
        var leaves = Leaves("", defaults);
        await using var connection = await databases.Primary.OpenConnectionAsync(cancellation).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancellation).ConfigureAwait(false);
        // Seedings running at once take turns on this key, so a later one sees the rows and marks
        // of an earlier one.
        await LockAsync(connection, transaction, "", cancellation).ConfigureAwait(false);
        var write = new Dictionary<string, string>();
        foreach (var (leaf, json) in leaves)
        {
            // For "shop/sword/price" this looks for a row at that path, from "shop/sword/price/"
            // up to "shop/sword/price0", and at "shop" and "shop/sword". The force flag lifts only
            // the seeded mark; a stored value still blocks the leaf.
            await using var check = new NpgsqlCommand(
                "SELECT (EXISTS (SELECT 1 FROM seeded WHERE path = $1) AND NOT $2) OR EXISTS (SELECT 1 FROM nodes WHERE path = $1 OR (path >= $3 AND path < $4) OR path = ANY($5))",
                connection, transaction);
            check.Parameters.AddWithValue(leaf);
            check.Parameters.AddWithValue(force);
            check.Parameters.AddWithValue(leaf + "/");
            check.Parameters.AddWithValue(leaf + "0");
            check.Parameters.AddWithValue(Ancestors(leaf).ToArray());
            if (await check.ExecuteScalarAsync(cancellation).ConfigureAwait(false) is true)
                continue;
            write[leaf] = json;
        }
        await UpsertAsync(connection, transaction, write, cancellation).ConfigureAwait(false);
        // Only leaves written now are marked, in the same transaction as their values. A forced
        // leaf may have its mark already, hence ON CONFLICT.
        await using (var mark = new NpgsqlCommand("INSERT INTO seeded (path) SELECT unnest($1::text[]) ON CONFLICT DO NOTHING", connection, transaction))
        {
            mark.Parameters.AddWithValue(write.Keys.ToArray());
            await mark.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancellation).ConfigureAwait(false);
        return write.Count;
    }

    /// <summary>
    /// Maps full leaf paths to encoded values. A path produced twice would throw here instead of
    /// one value silently winning.
    /// </summary>
    private static Dictionary<string, string> Leaves(string path, object? tree)
    {
        var leaves = new List<KeyValuePair<string, string>>();
        if (tree is not null)
            TreeValue.Flatten(path, tree, leaves);
        return new Dictionary<string, string>(leaves, StringComparer.Ordinal);
    }

    /// <summary>
    /// "a/b/c" yields "a" and then "a/b"; the path itself is left out, and a path without a slash
    /// yields nothing.
    /// </summary>
    private static IEnumerable<string> Ancestors(string path)
    {
        for (int slash = path.IndexOf('/', StringComparison.Ordinal); slash >= 0; slash = path.IndexOf('/', slash + 1))
            yield return path[..slash];
    }

    // Every path below p starts with "p/", so in byte order it lies from "p/" up to (not including) "p0".
    private static void Subtree(NpgsqlCommand command, string head, string path)
    {
        // The empty path is the root: with no WHERE clause the statement covers the whole table,
        // for a DELETE too.
        if (path.Length == 0)
        {
            command.CommandText = head;
            return;
        }
        // For "shop" this takes "shop" and "shop/sword" but not "shop2" or "shopping". It holds
        // only while the path column compares by bytes. The parameters are positional, so the
        // command must arrive without others.
        command.CommandText = head + " WHERE path = $1 OR (path >= $2 AND path < $3)";
        command.Parameters.AddWithValue(path);
        command.Parameters.AddWithValue(path + "/");
        command.Parameters.AddWithValue(path + "0");
    }

    private static async Task<Dictionary<string, string>> StoredLeavesAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string path, CancellationToken cancellation)
    {
        await using var command = new NpgsqlCommand { Connection = connection, Transaction = transaction };
        Subtree(command, "SELECT path, value FROM nodes", path);
        await using var reader = await command.ExecuteReaderAsync(cancellation).ConfigureAwait(false);
        var stored = new Dictionary<string, string>(StringComparer.Ordinal);
        while (await reader.ReadAsync(cancellation).ConfigureAwait(false))
            stored[reader.GetString(0)] = reader.GetString(1);
        return stored;
    }

    private static async Task RemoveAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, List<string> paths, CancellationToken cancellation)
    {
        if (paths.Count == 0)
            return;
        await using var command = new NpgsqlCommand("DELETE FROM nodes WHERE path = ANY($1)", connection, transaction);
        command.Parameters.AddWithValue(paths.ToArray());
        await command.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
    }

    /// <summary>
    /// The arrays are paired by position, which works because Keys and Values of an unchanged
    /// dictionary run in the same order. Unique keys matter as well: PostgreSQL refuses to update
    /// one row twice in a single upsert.
    /// </summary>
    private static async Task UpsertAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, Dictionary<string, string> leaves, CancellationToken cancellation)
    {
        if (leaves.Count == 0)
            return;
        await using var command = new NpgsqlCommand(
            "INSERT INTO nodes (path, value) SELECT * FROM unnest($1::text[], $2::text[]) ON CONFLICT (path) DO UPDATE SET value = EXCLUDED.value",
            connection, transaction);
        command.Parameters.AddWithValue(leaves.Keys.ToArray());
        command.Parameters.AddWithValue(leaves.Values.ToArray());
        await command.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
    }

    // Writes below one player's record share that record's lock; other writes share the lock of their top-level node.
    private static string LockKey(string path)
    {
        // "users/ID/clearlevel/3" gives "users/ID", so different players do not wait for each
        // other; "shop/sword" gives "shop".
        var keys = path.Split('/');
        return keys.Length >= 2 && keys[0] == "users" ? keys[0] + "/" + keys[1] : keys[0];
    }

    /// <summary>
    /// The lock is released by PostgreSQL when the transaction ends, so there is no unlock call.
    /// The key is hashed to 64 bits; two keys with the same hash would merely wait for each other.
    /// </summary>
    internal static async Task LockAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string key, CancellationToken cancellation)
    {
        await using var command = new NpgsqlCommand("SELECT pg_advisory_xact_lock(hashtextextended($1, 0))", connection, transaction);
        command.Parameters.AddWithValue(key);
        await command.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
    }
}
