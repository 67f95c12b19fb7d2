namespace Korvalis.Server.Security;

/// <summary>Who sent a request: a signed-in player (account and device) or an operator.</summary>
internal sealed record Caller(string AccountId, string DeviceId, bool IsOperator)
{
    public static readonly Caller Operator = new("", "", true);

    private const string ItemKey = "korvalis.caller";

    public static Caller? Of(HttpContext context) => context.Items.TryGetValue(ItemKey, out var value) ? value as Caller : null;

    public static void Set(HttpContext context, Caller caller) => context.Items[ItemKey] = caller;

    /// <summary>The path of the player's own profile record.</summary>
    public string RecordPath => "users/" + AccountId;
}
