using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Korvalis.Profile;

/// <summary>
/// What an operator may write into the remote configuration: the admin command's <c>set</c>
/// without <c>--force</c>, and the game server's console, check a value here. The root and the players'
/// records ("users" and below) are never written by a plain set, since one mistyped path would
/// replace every cloud profile. Everywhere else a value must take the shape of the shipped
/// default at its path: a number where the default is a number (numeric text counts, as the
/// game reads it), whole and of the default's sign, within the sane range the game applies to
/// that key; a text where it is a text; an object with the default's keys where it is an object.
/// A new row of the store or the skin list is held to the shape of the shipped rows.
/// </summary>
public static class RemoteConfigGuard
{
    private const string UsersNode = "users";

    /// <summary>Why the value may not be written at the path, or null when it may. <paramref name="path"/> is normalised.</summary>
    public static string? Refusal(string path, JsonNode? value, JsonNode defaults)
    {
        string[] keys = path.Length == 0 ? [] : path.Split('/');
        if (keys.Length == 0)
            return "a write at the root replaces the whole tree, the players' cloud profiles included";
        if (keys[0] == UsersNode)
            return path + " is part of the players' cloud profiles";
        if (value is null)
            return null;
        var template = Template(defaults, keys);
        if (template is null)
            return path + " has no shipped default, so the game does not read it";
        return Mismatch(keys, value, template);
    }

    /// <summary>The shipped default at the path; under a list of rows keyed by number, any row stands for a new one.</summary>
    private static JsonNode? Template(JsonNode defaults, string[] keys)
    {
        JsonNode? node = defaults;
        foreach (var key in keys)
            node = Child(node, key);
        return node;
    }

    private static JsonNode? Child(JsonNode? node, string key)
    {
        if (node is not JsonObject obj)
            return null;
        if (obj.TryGetPropertyValue(key, out var child))
            return child;
        bool rows = obj.Count > 0 && obj.All(p => p.Value is JsonObject && int.TryParse(p.Key, NumberStyles.None, CultureInfo.InvariantCulture, out _));
        return rows && int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out _) ? obj.First().Value : null;
    }

    private static string? Mismatch(string[] keys, JsonNode value, JsonNode template)
    {
        string path = string.Join('/', keys);
        switch (template.GetValueKind())
        {
            case JsonValueKind.Object:
                if (value is not JsonObject given)
                    return path + " takes an object like its shipped default, not " + Show(value);
                foreach (var (key, _) in (JsonObject)template)
                {
                    if (!given.ContainsKey(key))
                        return path + " lacks \"" + key + "\", which its shipped default has";
                }
                foreach (var (key, child) in given)
                {
                    var childTemplate = Child(template, key);
                    if (childTemplate is null)
                        return path + "/" + key + " has no shipped default, so the game does not read it";
                    if (child is null)
                        return path + "/" + key + " is null, which the game cannot read";
                    var problem = Mismatch([.. keys, key], child, childTemplate);
                    if (problem is not null)
                        return problem;
                }
                return null;
            case JsonValueKind.Number:
                return NumberMismatch(keys, value, template.GetValue<long>());
            case JsonValueKind.String:
                return value.GetValueKind() == JsonValueKind.String ? null : path + " takes a text like its shipped default, not " + Show(value);
            default:
                return value.GetValueKind() == template.GetValueKind() ? null : path + " takes a value like its shipped default " + Show(template) + ", not " + Show(value);
        }
    }

    private static string? NumberMismatch(string[] keys, JsonNode value, long shipped)
    {
        string path = string.Join('/', keys);
        long? number = value.GetValueKind() switch
        {
            JsonValueKind.Number when value.AsValue().TryGetValue(out long n) => n,
            JsonValueKind.String when long.TryParse(value.GetValue<string>(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) => n,
            _ => null,
        };
        var range = Range(keys) ?? (shipped >= 0 ? new ValueRange(0, int.MaxValue) : new ValueRange(int.MinValue, int.MaxValue));
        if (number is not { } whole)
            return path + " takes a whole number like its shipped default " + shipped.ToString(CultureInfo.InvariantCulture) + ", not " + Show(value);
        if (!range.Contains(whole))
            return path + " takes a whole number from " + range + ", not " + whole.ToString(CultureInfo.InvariantCulture);
        return null;
    }

    /// <summary>The range the game's reader applies to the key: the settings' own ranges, and amounts for prices and values.</summary>
    private static ValueRange? Range(string[] keys) => keys switch
    {
        ["settings", var key] => RemoteLimits.ForSetting(key),
        [.., "price" or "value"] => RemoteLimits.Amount,
        _ => null,
    };

    private static string Show(JsonNode value) => value.ToJsonString();
}
