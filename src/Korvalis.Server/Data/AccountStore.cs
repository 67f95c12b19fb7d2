/*
 * Creates accounts, checks device secrets and looks up display names, all on the primary database,
 * so a device can be verified as soon as its transaction commits. CreateAccountAsync passes its
 * open transaction to AddDeviceAsync, which LinkCodes.JoinAsync also calls to add a device to an
 * existing account. The plain secret leaves only in the returned DeviceCredential;
 * VerifyDeviceAsync later hashes what it is given and compares that with the stored hash.
 */
using Korvalis.Server.Security;
using Npgsql;

namespace Korvalis.Server.Data;

/// <summary>
/// Accounts and their devices; device secrets are stored only as hashes. The link codes that
/// join a second device are <see cref="LinkCodes"/>.
/// </summary>
internal sealed class AccountStore(Databases databases)
{
    /// <summary>A new account with its first device.</summary>
    public async Task<DeviceCredential> CreateAccountAsync(string displayName, CancellationToken cancellation)
    {
        string accountId = Secrets.NewAccountId();
        await using var connection = await databases.Primary.OpenConnectionAsync(cancellation).ConfigureAwait(false);
        // Account and first device commit together: if either insert throws, the transaction is
        // disposed uncommitted and rolls back, so no account is left without a device.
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

    /// <summary>The account of a device whose secret matches, with its display name; null otherwise.</summary>
    public async Task<(string AccountId, string DisplayName)?> VerifyDeviceAsync(string deviceId, string secret, CancellationToken cancellation)
    {
        await using var command = databases.Primary.CreateCommand("SELECT d.account_id, a.display_name, d.secret_hash FROM devices d JOIN accounts a ON a.id = d.account_id WHERE d.id = $1");
        command.Parameters.AddWithValue(deviceId);
        await using var reader = await command.ExecuteReaderAsync(cancellation).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancellation).ConfigureAwait(false))
            return null;
        var stored = (byte[])reader.GetValue(2);
        // The comparison takes the same time wherever the hashes differ. A wrong secret gives null
        // just as an unknown device id does, so the caller cannot tell which it was.
        if (!System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(stored, Secrets.Hash(secret)))
            return null;
        return (reader.GetString(0), reader.GetString(1));
    }

    /// <summary>
    /// Null when no account has this id: the scalar is then null, and the cast passes it on.
    /// </summary>
    public async Task<string?> DisplayNameAsync(string accountId, CancellationToken cancellation)
    {
        await using var command = databases.Primary.CreateCommand("SELECT display_name FROM accounts WHERE id = $1");
        command.Parameters.AddWithValue(accountId);
        return await command.ExecuteScalarAsync(cancellation).ConfigureAwait(false) as string;
    }

    /// <summary>
    /// Runs inside the caller's transaction and does not commit; until the caller does, the
    /// returned credential names a device that VerifyDeviceAsync cannot find.
    /// </summary>
    internal static async Task<DeviceCredential> AddDeviceAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string accountId, CancellationToken cancellation)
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
