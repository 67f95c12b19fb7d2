using Npgsql;

namespace Korvalis.Server.Data;

/// <summary>
/// The primary database, for every write and for reads that must see the reader's own writes,
/// and a data source for reads that tolerate a moment's lag (the configuration, leaderboards):
/// the replicas of "Korvalis:ReadConnectionString", or the primary when that is not set.
/// </summary>
internal sealed record Databases(NpgsqlDataSource Primary, NpgsqlDataSource Replicas);
