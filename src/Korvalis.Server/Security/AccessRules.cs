namespace Korvalis.Server.Security;

/// <summary>
/// What a player may reach in the tree: their own profile record, to read and write, and the
/// remote configuration nodes, to read only. Operators reach everything through their own routes.
/// </summary>
internal static class AccessRules
{
    public static readonly string[] ConfigurationNodes = ["settings", "daily_bonus", "shop"];

    public static bool CanRead(Caller caller, string path) => InRecord(caller, path) || ConfigurationNodes.Contains(path.Split('/')[0]);

    public static bool CanWrite(Caller caller, string path) => InRecord(caller, path);

    private static bool InRecord(Caller caller, string path) =>
        path == caller.RecordPath || path.StartsWith(caller.RecordPath + "/", StringComparison.Ordinal);
}
