/*
 * Converts caller values and JSON into one in-memory tree form and back to JSON text. From and
 * FromJson dispatch on the runtime type and hand containers to FromPairs, which calls From again
 * for each child, so nested input is rebuilt into new nodes and empty branches vanish on the way
 * up. Flatten breaks a tree into path and scalar pairs; DecodeScalar and Insert turn such pairs
 * back into a tree, one leaf at a time. The class holds no state, but Insert changes the nodes it
 * is given.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Korvalis.Platform.Cloud;

/// <summary>
/// Values of the database tree. A leaf is a long, a double, a bool or a string; a node is a
/// sorted dictionary of its children (database key order). Null and empty nodes do not exist.
/// </summary>
internal static class TreeValue
{
    /// <summary>
    /// Nodes share this comparer because Flatten and Write emit children in plain enumeration
    /// order.
    /// </summary>
    public static SortedDictionary<string, object> NewNode() => new(DatabaseKeyComparer.Instance);

    /// <summary>Turns a value given by a caller into the tree form; null for nothing.</summary>
    public static object? From(object? value) => value switch
    {
        null => null,
        string s => s,
        bool b => b,
        int or long or short or sbyte or byte or ushort or uint => Convert.ToInt64(value, CultureInfo.InvariantCulture),
        float f => FromDouble(f),
        double d => FromDouble(d),
        decimal m => FromDouble((double)m),
        JsonNode node => FromJson(node),
        JsonElement element => FromJson(JsonNode.Parse(element.GetRawText())),
        IDictionary dictionary => FromPairs(dictionary.Keys.Cast<object>().Select(k => (Convert.ToString(k, CultureInfo.InvariantCulture) ?? "", dictionary[k]))),
        IEnumerable list => FromPairs(list.Cast<object?>().Select((v, i) => (i.ToString(CultureInfo.InvariantCulture), v))),
        _ => throw new ArgumentException("The database cannot hold a value of type " + value.GetType().Name + ".", nameof(value)),
    };

    /// <summary>Parses JSON text into the tree form.</summary>
    public static object? Parse(string json) => FromJson(JsonNode.Parse(json));

    /// <summary>
    /// The JsonNode arm of From must stay ahead of its IEnumerable arm, since JsonObject and
    /// JsonArray are enumerable too.
    /// </summary>
    private static object? FromJson(JsonNode? node) => node switch
    {
        null => null,
        JsonObject obj => FromPairs(obj.Select(p => (p.Key, (object?)p.Value))),
        JsonArray array => FromPairs(array.Select((v, i) => (i.ToString(CultureInfo.InvariantCulture), (object?)v))),
        JsonValue value => FromJsonValue(value),
        _ => null,
    };

    /// <summary>
    /// An integer that fits a long is taken exactly, without passing through double, which would
    /// round values above 2^53. Text such as 1.5 or 1e3 fails the long test and is read as a
    /// double.
    /// </summary>
    private static object FromJsonValue(JsonValue value) => value.GetValueKind() switch
    {
        JsonValueKind.String => value.GetValue<string>(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number => value.TryGetValue(out long l) ? l : FromDouble(value.GetValue<double>()),
        _ => throw new ArgumentException("Unsupported JSON value."),
    };

    private static object FromDouble(double d)
    {
        // JSON has no number for these, so they are stopped here rather than when the tree is
        // written.
        if (double.IsNaN(d) || double.IsInfinity(d))
            throw new ArgumentException("The database cannot hold NaN or infinity.");
        return d == Math.Floor(d) && Math.Abs(d) < 9.007e15 ? (long)d : d;
    }

    /// <summary>
    /// Array items arrive keyed by index, and dropped nulls leave gaps: ["a", null, "b"] becomes
    /// keys 0 and 2. If two keys turn into the same text, the later non-null value wins.
    /// </summary>
    private static SortedDictionary<string, object>? FromPairs(IEnumerable<(string Key, object? Value)> pairs)
    {
        var node = NewNode();
        foreach (var (key, value) in pairs)
        {
            // Runs before the value is looked at, so a bad key throws even when its value is null.
            DatabasePath.CheckKey(key);
            var child = From(value);
            if (child is not null)
                node[key] = child;
        }
        // Returning null lets the parent drop this child too, so {"a":{"b":null}} collapses to
        // null.
        return node.Count == 0 ? null : node;
    }

    /// <summary>The leaves of a tree value placed at a path, each with its scalar JSON.</summary>
    public static void Flatten(string path, object tree, List<KeyValuePair<string, string>> leaves)
    {
        if (tree is SortedDictionary<string, object> node)
        {
            // With an empty path, {"a":{"b":1}} yields the single leaf a/b with the text 1.
            foreach (var (key, child) in node)
                Flatten(path.Length == 0 ? key : path + "/" + key, child, leaves);
        }
        else
        {
            // Reached when the caller passes a bare leaf with no path, which leaves no key to
            // store it under.
            if (path.Length == 0)
                throw new ArgumentException("The root of the database cannot hold a plain value.");
            leaves.Add(new(path, EncodeScalar(tree)));
        }
    }

    /// <summary>
    /// The invariant culture keeps the decimal point valid JSON on any machine. The text carries no
    /// number type: the double 3.0 is written as 3, which DecodeScalar reads back as a long.
    /// </summary>
    public static string EncodeScalar(object leaf) => leaf switch
    {
        string s => JsonSerializer.Serialize(s),
        bool b => b ? "true" : "false",
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        _ => throw new ArgumentException("Not a leaf value."),
    };

    /// <summary>
    /// The texts null, {} and [] all convert to null and so throw here; malformed JSON throws from
    /// the parser instead.
    /// </summary>
    public static object DecodeScalar(string json) => FromJson(JsonNode.Parse(json)) ?? throw new FormatException("A stored leaf is empty.");

    /// <summary>Puts a leaf into a tree under its path relative to the tree's root.</summary>
    public static object Insert(object? tree, string[] keys, int from, object leaf)
    {
        // All keys are used up, so the leaf replaces whatever stood here, a whole subtree
        // included.
        if (from == keys.Length)
            return leaf;
        // A missing value or a leaf in the way gives place to a new node; an existing node is
        // changed in place. Callers must keep the returned object, as the root itself may be new.
        var node = tree as SortedDictionary<string, object> ?? NewNode();
        node.TryGetValue(keys[from], out var child);
        node[keys[from]] = Insert(child, keys, from + 1, leaf);
        return node;
    }

    /// <summary>The JSON text of a tree value ("null" for nothing).</summary>
    public static string ToJson(object? tree, bool indented = false)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so it must be disposed before the stream is read.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = indented }))
            Write(writer, tree);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void Write(Utf8JsonWriter writer, object? tree)
    {
        switch (tree)
        {
            case null:
                writer.WriteNullValue();
                break;
            case SortedDictionary<string, object> node:
                writer.WriteStartObject();
                foreach (var (key, child) in node)
                {
                    writer.WritePropertyName(key);
                    Write(writer, child);
                }
                writer.WriteEndObject();
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case long l:
                writer.WriteNumberValue(l);
                break;
            case double d:
                writer.WriteNumberValue(d);
                break;
        }
    }
}
