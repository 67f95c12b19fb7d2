using Korvalis.Data;
using Korvalis.Profile;

namespace Korvalis.Replays;

/// <summary>What every replay check reads the same and so shares: the stage tables (null when they could not be read) and the start-up's remote tables.</summary>
internal sealed record CheckTables(KVDataContainer? Stage, RemoteTables Remote);
