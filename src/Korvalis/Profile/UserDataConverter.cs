/*
 * Maps UserData to JSON and back through a hand-written table of names, so renaming a C# field
 * leaves stored profiles readable. Writing builds the whole object before emitting it; reading
 * loads the whole object, then fetches each member by name through Member, which Value and List
 * build on. The names in WriteJson and ReadJson must stay in step, since a name changed on one
 * side only makes the next read throw. No state is kept between calls.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Korvalis.Profile;

/// <summary>
/// The profile JSON: one object with twelve members in a fixed order. Reading ignores
/// member order and extra members, and fails as a whole when one of the twelve is missing
/// or cannot be converted.
/// </summary>
public sealed class UserDataConverter : JsonConverter
{
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (value is not UserData data)
        {
            writer.WriteNull();
            return;
        }
        var obj = new JObject
        {
            ["cash"] = data.cash,
            ["gold"] = data.gold,
            ["own_ball"] = data.ownBall,
            ["own_bar"] = data.ownBar,
            ["use_ball"] = data.useBall,
            ["use_bar"] = data.useBar,
            ["watch_ads"] = data.watchAds,
            ["purchase_count"] = data.purchaseCount,
            ["no_ads"] = data.noAds,
            ["stars"] = data.stars,
            ["clear_levels"] = new JArray(data.clearLevels),
            ["daily_bonus"] = new JArray(data.dailyBonus),
        };
        obj.WriteTo(writer);
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        ArgumentNullException.ThrowIfNull(reader);
        // A JSON null yields a null profile, mirroring what WriteJson emits for null.
        if (reader.TokenType == JsonToken.Null)
            return null;
        var obj = JObject.Load(reader);
        try
        {
            return new UserData
            {
                cash = Value<int>(obj, "cash"),
                gold = Value<int>(obj, "gold"),
                ownBall = Value<string>(obj, "own_ball"),
                ownBar = Value<string>(obj, "own_bar"),
                useBall = Value<int>(obj, "use_ball"),
                useBar = Value<int>(obj, "use_bar"),
                watchAds = Value<int>(obj, "watch_ads"),
                purchaseCount = Value<int>(obj, "purchase_count"),
                noAds = Value<bool>(obj, "no_ads"),
                stars = Value<int>(obj, "stars"),
                clearLevels = List(obj, "clear_levels"),
                dailyBonus = List(obj, "daily_bonus"),
            };
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            // Conversion errors become one JSON exception type; those thrown by Member, Value and
            // List already have it and pass the filter untouched.
            throw new JsonSerializationException("The profile holds a value of the wrong type: " + e.Message, e);
        }
    }

    public override bool CanConvert(Type objectType) => objectType == typeof(UserData);

    /// <summary>
    /// The comparison is ordinal, so "Cash" does not stand in for "cash".
    /// </summary>
    private static JToken Member(JObject obj, string key) =>
        obj.TryGetValue(key, StringComparison.Ordinal, out var token) ? token : throw new JsonSerializationException("The profile has no \"" + key + "\".");

    /// <summary>
    /// The null check serves strings: a JSON null read as int or bool already throws
    /// ArgumentException inside ToObject, which ReadJson wraps.
    /// </summary>
    private static T Value<T>(JObject obj, string key) =>
        Member(obj, key).ToObject<T>() ?? throw new JsonSerializationException("The profile's \"" + key + "\" is null.");

    /// <summary>
    /// The spread converts every element at once, so a bad one throws inside ReadJson's try; an
    /// empty array gives an empty list.
    /// </summary>
    private static List<int> List(JObject obj, string key) =>
        Member(obj, key) is JArray array ? [.. array.Select(e => e.ToObject<int>())] : throw new JsonSerializationException("The profile's \"" + key + "\" is not an array.");
}
