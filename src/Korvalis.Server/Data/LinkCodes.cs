using System.Security.Cryptography;
using Korvalis.Server.Security;
using Npgsql;

namespace Korvalis.Server.Data;

/// <summary>
/// Link codes, which join a second device to an account: ten characters, good for ten minutes
/// and one use. The first five name the code and the whole code is its secret, both stored only
/// as hashes. Guessing is bounded in PostgreSQL, so across every copy of the server: a code
/// takes <see cref="ServerSettings.LinkGuessesPerCode"/> wrong guesses and is then void; an
/// account's codes take <see cref="ServerSettings.LinkGuessesPerAccount"/> wrong guesses an hour
/// and an address may make <see cref="ServerSettings.LinkGuessesPerAddress"/>, right codes
/// included, before it is refused for the rest of the hour.
/// </summary>
internal sealed class LinkCodes(Databases databases, ServerSettings settings, TimeProvider clock)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(10);

    /// <summary>The time over which wrong guesses are counted.</summary>
    public static readonly TimeSpan GuessWindow = TimeSpan.FromHours(1);

    /// <summary>A new link code for the account; it replaces any unused one the account had.</summary>
    public async Task<(string Code, DateTimeOffset ExpiresAt)> CreateAsync(string accountId, CancellationToken cancellation)
    {
        var now = clock.GetUtcNow();
        var expires = now + Lifetime;
        await using var connection = await databases.Primary.OpenConnectionAsync(cancellation).ConfigureAwait(false);
        await using (var clear = new NpgsqlCommand("DELETE FROM link_codes WHERE account_id = $1 OR expires_at < $2", connection))
        {
            clear.Parameters.AddWithValue(accountId);
            clear.Parameters.AddWithValue(now);
            await clear.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
        }
        while (true)
        {
            string code = Secrets.NewLinkCode();
            await using var insert = new NpgsqlCommand("INSERT INTO link_codes (lookup, secret_hash, account_id, expires_at) VALUES ($1, $2, $3, $4) ON CONFLICT DO NOTHING", connection);
            insert.Parameters.AddWithValue(Lookup(code));
            insert.Parameters.AddWithValue(Secrets.Hash(code));
            insert.Parameters.AddWithValue(accountId);
            insert.Parameters.AddWithValue(expires);
            if (await insert.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false) == 1)
                return (code, expires);
        }
    }

    /// <summary>
    /// Joins a device to the account of a link code sent from <paramref name="address"/>. One
    /// transaction, with the code's row and the address locked, so two tries with one code (even
    /// on two copies of the server) cannot both get it, and no guess escapes the count.
    /// </summary>
    public async Task<(LinkJoin Outcome, DeviceCredential? Device)> JoinAsync(string code, string address, CancellationToken cancellation)
    {
        string typed = Secrets.NormalizeCode(code);
        var now = clock.GetUtcNow();
        await using var connection = await databases.Primary.OpenConnectionAsync(cancellation).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancellation).ConfigureAwait(false);
        await using (var lockAddress = new NpgsqlCommand("SELECT pg_advisory_xact_lock(hashtextextended('link-guesses:' || $1, 0))", connection, transaction))
        {
            lockAddress.Parameters.AddWithValue(address);
            await lockAddress.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
        }
        if (await GuessesAsync(connection, transaction, "address = $1", address, now, cancellation).ConfigureAwait(false) >= settings.LinkGuessesPerAddress)
            return (LinkJoin.AddressLimited, null);
        if (typed.Length != Secrets.LinkCodeLength)
        {
            await WrongAsync(connection, transaction, address, null, now, cancellation).ConfigureAwait(false);
            return (LinkJoin.Refused, null);
        }
        string? accountId = null;
        byte[]? secret = null;
        int wrong = 0;
        await using (var find = new NpgsqlCommand("SELECT account_id, secret_hash, wrong_guesses FROM link_codes WHERE lookup = $1 AND used_at IS NULL AND expires_at > $2 FOR UPDATE", connection, transaction))
        {
            find.Parameters.AddWithValue(Lookup(typed));
            find.Parameters.AddWithValue(now);
            await using var reader = await find.ExecuteReaderAsync(cancellation).ConfigureAwait(false);
            if (await reader.ReadAsync(cancellation).ConfigureAwait(false))
            {
                accountId = reader.GetString(0);
                secret = (byte[])reader.GetValue(1);
                wrong = reader.GetInt32(2);
            }
        }
        bool right = secret is not null && CryptographicOperations.FixedTimeEquals(secret, Secrets.Hash(typed));
        // An account whose codes were guessed at too often this hour joins no device, even with the right code.
        bool accountLimited = accountId is not null
            && await GuessesAsync(connection, transaction, "account_id = $1", accountId, now, cancellation).ConfigureAwait(false) >= settings.LinkGuessesPerAccount;
        if (!right || accountLimited)
        {
            if (accountId is not null)
            {
                // A code that took a wrong guess too often is void.
                await using var count = new NpgsqlCommand("UPDATE link_codes SET wrong_guesses = wrong_guesses + 1, used_at = CASE WHEN wrong_guesses + 1 >= $2 OR $3 THEN $4 END WHERE lookup = $1", connection, transaction);
                count.Parameters.AddWithValue(Lookup(typed));
                count.Parameters.AddWithValue(Math.Max(1, settings.LinkGuessesPerCode));
                count.Parameters.AddWithValue(accountLimited);
                count.Parameters.AddWithValue(now);
                await count.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
            }
            await WrongAsync(connection, transaction, address, accountId, now, cancellation).ConfigureAwait(false);
            return (LinkJoin.Refused, null);
        }
        await using (var take = new NpgsqlCommand("UPDATE link_codes SET used_at = $2 WHERE lookup = $1", connection, transaction))
        {
            take.Parameters.AddWithValue(Lookup(typed));
            take.Parameters.AddWithValue(now);
            await take.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
        }
        var device = await AccountStore.AddDeviceAsync(connection, transaction, accountId!, cancellation).ConfigureAwait(false);
        await transaction.CommitAsync(cancellation).ConfigureAwait(false);
        return (LinkJoin.Joined, device);
    }

    private static byte[] Lookup(string code) => Secrets.Hash("lookup:" + code[..Secrets.LinkCodeLookupLength]);

    private static async Task<long> GuessesAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string where, string value, DateTimeOffset now, CancellationToken cancellation)
    {
        await using var count = new NpgsqlCommand("SELECT count(*) FROM link_guesses WHERE " + where + " AND at > $2", connection, transaction);
        count.Parameters.AddWithValue(value);
        count.Parameters.AddWithValue(now - GuessWindow);
        return (long)(await count.ExecuteScalarAsync(cancellation).ConfigureAwait(false))!;
    }

    // The wrong guess is kept (and the address's guesses older than the window dropped) with the rest of the transaction.
    private static async Task WrongAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string address, string? accountId, DateTimeOffset now, CancellationToken cancellation)
    {
        await using (var prune = new NpgsqlCommand("DELETE FROM link_guesses WHERE address = $1 AND at <= $2", connection, transaction))
        {
            prune.Parameters.AddWithValue(address);
            prune.Parameters.AddWithValue(now - GuessWindow);
            await prune.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
        }
        await using (var record = new NpgsqlCommand("INSERT INTO link_guesses (at, address, account_id) VALUES ($1, $2, $3)", connection, transaction))
        {
            record.Parameters.AddWithValue(now);
            record.Parameters.AddWithValue(address);
            record.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Text, Value = (object?)accountId ?? DBNull.Value });
            await record.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancellation).ConfigureAwait(false);
    }
}

/// <summary>What became of a link code sent to join a device.</summary>
internal enum LinkJoin
{
    Joined,
    /// <summary>Unknown, used, expired, void or wrong: counted as a wrong guess.</summary>
    Refused,
    /// <summary>The address made too many guesses this hour; the code was not looked at.</summary>
    AddressLimited,
}
