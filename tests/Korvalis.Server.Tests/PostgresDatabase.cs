/*
 * Creates a uniquely named database for a test, counts rows in it and drops it on disposal. The
 * admin connection string serves to create and drop, while ConnectionString points at the new
 * database. Dispose it after the servers that use it, which declaring it first with await using
 * ensures.
 */
using Npgsql;

namespace Korvalis.Server.Tests;

/// <summary>
/// A fresh, empty database in the throwaway cluster that the test script starts (its
/// connection string in KORVALIS_TEST_POSTGRES), dropped again at the end.
/// </summary>
public sealed class PostgresDatabase : IAsyncDisposable
{
    public const string Variable = "KORVALIS_TEST_POSTGRES";

    private readonly string m_Admin;

    private PostgresDatabase(string admin, string name, string connectionString)
    {
        m_Admin = admin;
        Name = name;
        ConnectionString = connectionString;
    }

    public string Name { get; }

    public string ConnectionString { get; }

    public static async Task<PostgresDatabase> CreateAsync()
    {
        string admin = Environment.GetEnvironmentVariable(Variable)
            ?? throw new InvalidOperationException(Variable + " is not set: run the tests through ./test.sh, which starts a throwaway PostgreSQL cluster.");
        // The name has 9 + 32 = 41 lower-case letters, digits and underscores, so it needs no
        // quotes in SQL and fits PostgreSQL's 63-byte limit.
        string name = "korvalis_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand("CREATE DATABASE " + name, connection);
            await create.ExecuteNonQueryAsync();
        }
        var builder = new NpgsqlConnectionStringBuilder(admin) { Database = name };
        return new PostgresDatabase(admin, name, builder.ConnectionString);
    }

    public async Task<long> CountAsync(string sql, params object[] parameters)
    {
        await using var connection = new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        // Parameters are added without names, so they fill $1, $2 and so on in the order given.
        foreach (var parameter in parameters)
            command.Parameters.AddWithValue(parameter);
        return Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public async ValueTask DisposeAsync()
    {
        // Pooled connections stay open after use and would hold on to the database; FORCE below
        // ends sessions that remain.
        NpgsqlConnection.ClearAllPools();
        // PostgreSQL cannot drop the database a session is connected to, so this uses the admin
        // connection.
        await using var connection = new NpgsqlConnection(m_Admin);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand("DROP DATABASE IF EXISTS " + Name + " WITH (FORCE)", connection);
        await drop.ExecuteNonQueryAsync();
    }
}
