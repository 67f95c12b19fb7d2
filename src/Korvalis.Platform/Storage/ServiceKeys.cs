/*
 * Hands out a named 32-byte random secret from the service_keys table, generating it the first
 * time a name is asked for and returning the same stored bytes afterwards.
 */
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Korvalis.Platform.Storage;

/// <summary>Random secrets made once per installation and kept in the platform database.</summary>
internal static class ServiceKeys
{
    public static byte[] GetOrCreate(SqliteConnection connection, string name)
    {
        using (var insert = connection.CreateCommand())
        {
            // OR IGNORE keeps an existing row, so the fresh bytes are dropped when the name is
            // taken; the stored secret must therefore be read back below.
            insert.CommandText = "INSERT OR IGNORE INTO service_keys (name, secret) VALUES ($n, $s)";
            insert.Parameters.AddWithValue("$n", name);
            insert.Parameters.AddWithValue("$s", RandomNumberGenerator.GetBytes(32));
            insert.ExecuteNonQuery();
        }
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT secret FROM service_keys WHERE name = $n";
        select.Parameters.AddWithValue("$n", name);
        return (byte[])select.ExecuteScalar()!;
    }
}
