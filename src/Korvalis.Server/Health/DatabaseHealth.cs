using System.Globalization;
using Korvalis.Server.Data;
using Npgsql;

namespace Korvalis.Server.Health;

/// <summary>
/// Whether this copy can serve: PostgreSQL answers within <see cref="Timeout"/> and its schema is
/// the one this build expects. A result is kept for <see cref="Freshness"/>, so health checks
/// from load balancers and monitors cost the database one query a second whatever their number.
/// A change between reachable and not is logged once, not at every check.
/// </summary>
internal sealed class DatabaseHealth
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(2);

    public static readonly TimeSpan Freshness = TimeSpan.FromSeconds(1);

    private readonly NpgsqlDataSource m_Database;
    private readonly TimeProvider m_Clock;
    private readonly ILogger<DatabaseHealth> m_Log;
    private readonly SemaphoreSlim m_One = new(1, 1);
    private HealthReport? m_Last;
    private DateTimeOffset m_CheckedAt;

    public DatabaseHealth(Databases databases, TimeProvider clock, ILogger<DatabaseHealth> log)
    {
        m_Database = databases.Primary;
        m_Clock = clock;
        m_Log = log;
    }

    /// <summary>The state of the database, checked now or at most <see cref="Freshness"/> ago.</summary>
    public async Task<HealthReport> CheckAsync(CancellationToken cancellation)
    {
        if (m_Last is { } recent && m_Clock.GetUtcNow() - m_CheckedAt < Freshness)
            return recent;
        await m_One.WaitAsync(cancellation).ConfigureAwait(false);
        try
        {
            if (m_Last is { } fresh && m_Clock.GetUtcNow() - m_CheckedAt < Freshness)
                return fresh;
            var report = await QueryAsync(cancellation).ConfigureAwait(false);
            if (report.Reachable != (m_Last?.Reachable ?? true))
            {
                if (report.Reachable)
                    m_Log.LogWarning("The database is reachable again.");
                else
                    m_Log.LogError("The database cannot be reached: {Problem}", report.Problem);
            }
            m_Last = report;
            m_CheckedAt = m_Clock.GetUtcNow();
            return report;
        }
        finally
        {
            m_One.Release();
        }
    }

    private async Task<HealthReport> QueryAsync(CancellationToken cancellation)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        timeout.CancelAfter(Timeout);
        try
        {
            await using var command = m_Database.CreateCommand("SELECT COALESCE(MAX(step), 0) FROM schema_steps");
            int step = Convert.ToInt32(await command.ExecuteScalarAsync(timeout.Token).ConfigureAwait(false), CultureInfo.InvariantCulture);
            return new HealthReport(true, step, Migrations.StepCount, null);
        }
        catch (Exception e) when (e is NpgsqlException or OperationCanceledException or TimeoutException && !cancellation.IsCancellationRequested)
        {
            m_Database.Clear();
            return new HealthReport(false, 0, Migrations.StepCount, e is OperationCanceledException ? "no answer within " + Timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s" : e.Message);
        }
    }
}
