/*
 * Registers accounts and devices in PostgreSQL and checks the secrets that devices present. A
 * device is added either with a new account or by spending a link code from CreateLinkCodeAsync;
 * both ways end in AddDeviceAsync, inside the caller's transaction. The plain secret leaves only
 * in the returned DeviceCredential, and VerifyDeviceAsync later hashes what a device presents and
 * compares it with the stored hash. No state is held between calls, and link code times come from
 * the injected clock, not from the database.
 */
using Korvalis.Server.Security;
using Npgsql;

namespace Korvalis.Server.Data;

/// <summary>
/// Accounts, their devices and the link codes that join a second device to an account.
/// Device secrets and link codes are stored only as hashes.
/// </summary>
internal sealed class AccountStore(Databases databases, TimeProvider clock)
{
    /// <summary>
    /// A code made at 12:00 is stored with expiry 12:10; JoinAsync requires expires_at to be later
    /// than now, so at exactly 12:10 it is already refused.
    /// </summary>
    public static readonly TimeSpan LinkCodeLifetime = TimeSpan.FromMinutes(10);

    /// <summary>A new account with its first device.</summary>
    public async Task<DeviceCredential> CreateAccountAsync(string displayName, CancellationToken cancellation)
    {
        string accountId = Secrets.NewAccountId();
        await using var connection = await databases.Primary.OpenConnectionAsync(cancellation).ConfigureAwait(false);
        // Account and first device are committed together: if adding the device fails, disposing
        // the uncommitted transaction rolls the account back, so none is left that no device can
        // use.
        await using var transaction = await connection.BeginTransactionAsync(cancellation).ConfigureAwait(false);
        await using (var insert = new NpgsqlCommand("INSERT INTO accounts (id, display_name) VALUES ($1, $2)", connection, transaction))
        {
            insert.Parameters.AddWithValue(accountId);
            insert.Parameters.AddWithValue(displayName);
            await insert.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
        }
        var device = await AddDeviceAsync(connection, transaction, accountId, cancellation).ConfigureAwait(false);
        await transaction.CommitAsync(cancellation).ConfigureAwait(false);
        return device;
    }

    /// <summary>Joins a device to the account of a link code; null when the code is unknown, used or expired.</summary>
    public async Task<DeviceCredential?> JoinAsync(string code, CancellationToken cancellation)
    {
        await using var connection = await databases.Primary.OpenConnectionAsync(cancellation).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancellation).ConfigureAwait(false);
        string? accountId;
        // Marking the code used and reading its account is one statement, so two devices
        // racing with one code (even on two copies of the server) cannot both get it.
        await using (var take = new NpgsqlCommand("UPDATE link_codes SET used_at = $2 WHERE code_hash = $1 AND used_at IS NULL AND expires_at > $2 RETURNING account_id", connection, transaction))
        {
            take.Parameters.AddWithValue(Secrets.Hash(Secrets.NormalizeCode(code)));
            take.Parameters.AddWithValue(clock.GetUtcNow());
            accountId = await take.ExecuteScalarAsync(cancellation).ConfigureAwait(false) as string;
        }
        // No row was updated, so leaving without a commit loses nothing.
        if (accountId is null)
            return null;
        // Shares the transaction that marked the code used; if this insert fails, the mark is
        // rolled back too and the code can be tried again until it expires.
        var device = await AddDeviceAsync(connection, transaction, accountId, cancellation).ConfigureAwait(false);
        await transaction.CommitAsync(cancellation).ConfigureAwait(false);
        return device;
    }

    /// <summary>A new link code for the account; it replaces any unused one the account had.</summary>
    public async Task<(string Code, DateTimeOffset ExpiresAt)> CreateLinkCodeAsync(string accountId, CancellationToken cancellation)
    {
        var now = clock.GetUtcNow();
        var expires = now + LinkCodeLifetime;
        await using var connection = await databases.Primary.OpenConnectionAsync(cancellation).ConfigureAwait(false);
        // Deletes this account's codes, used or not, and also the expired codes of other accounts,
        // which keeps the table small without a separate cleanup.
        await using (var clear = new NpgsqlCommand("DELETE FROM link_codes WHERE account_id = $1 OR expires_at < $2", connection))
        {
            clear.Parameters.AddWithValue(accountId);
            clear.Parameters.AddWithValue(now);
            await clear.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
        }
        while (true)
        {
            string code = Secrets.NewLinkCode();
            await using var insert = new NpgsqlCommand("INSERT INTO link_codes (code_hash, account_id, expires_at) VALUES ($1, $2, $3) ON CONFLICT DO NOTHING", connection);
            // Hashed as generated, while JoinAsync normalizes before hashing; a new code must
            // therefore already be in the form NormalizeCode gives, or its hash would never be
            // found.
            insert.Parameters.AddWithValue(Secrets.Hash(code));
            insert.Parameters.AddWithValue(accountId);
            insert.Parameters.AddWithValue(expires);
            // A clash with an existing hash inserts 0 rows instead of throwing, and the loop draws
            // another code; only a count of 1 means this code is stored and may be handed out.
            if (await insert.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false) == 1)
                return (code, expires);
        }
    }

    /// <summary>The account of a device whose secret matches, with its display name; null otherwise.</summary>
    public async Task<(string AccountId, string DisplayName)?> VerifyDeviceAsync(string deviceId, string secret, CancellationToken cancellation)
    {
        await using var command = databases.Primary.CreateCommand("SELECT d.account_id, a.display_name, d.secret_hash FROM devices d JOIN accounts a ON a.id = d.account_id WHERE d.id = $1");
        command.Parameters.AddWithValue(deviceId);
        await using var reader = await command.ExecuteReaderAsync(cancellation).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancellation).ConfigureAwait(false))
            return null;
        var stored = (byte[])reader.GetValue(2);
        // The comparison takes the same time wherever the bytes first differ, so timing does not
        // show how much of a hash matched. A wrong secret gives null just as an unknown device
        // does.
        if (!System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(stored, Secrets.Hash(secret)))
            return null;
        return (reader.GetString(0), reader.GetString(1));
    }

    /// <summary>
    /// Null when no account has this id, because the scalar query then yields no string.
    /// </summary>
    public async Task<string?> DisplayNameAsync(string accountId, CancellationToken cancellation)
    {
        await using var command = databases.Primary.CreateCommand("SELECT display_name FROM accounts WHERE id = $1");
        command.Parameters.AddWithValue(accountId);
        return await command.ExecuteScalarAsync(cancellation).ConfigureAwait(false) as string;
    }

    /// <summary>
    /// Does not commit; the device exists only once the caller commits the transaction passed in.
    /// The returned credential is the one chance to give the device its secret, as the row keeps
    /// just the hash.
    /// </summary>
    private static async Task<DeviceCredential> AddDeviceAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string accountId, CancellationToken cancellation)
    {
        var device = new DeviceCredential(accountId, Secrets.NewDeviceId(), Secrets.NewDeviceSecret());
        await using var insert = new NpgsqlCommand("INSERT INTO devices (id, account_id, secret_hash) VALUES ($1, $2, $3)", connection, transaction);
        insert.Parameters.AddWithValue(device.DeviceId);
        insert.Parameters.AddWithValue(accountId);
        insert.Parameters.AddWithValue(Secrets.Hash(device.Secret));
        await insert.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
        return device;
    }
}
