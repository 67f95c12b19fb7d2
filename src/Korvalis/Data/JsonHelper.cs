using System.Text;
using Korvalis.Engine.Logging;
using Newtonsoft.Json;

namespace Korvalis.Data;

/// <summary>
/// Objects to JSON text and back with failures logged and turned into empty results, and a
/// compact transport form: the UTF-8 JSON compressed as one raw LZF stream, in Base64.
/// </summary>
/// <remarks>The plain pair never throws. The compressed pair logs and lets the error reach the
/// caller. Stateless; any thread may call it.</remarks>
public static class JsonHelper
{
    public static string? SerializeObject(object? obj)
    {
        try
        {
            return JsonConvert.SerializeObject(obj);
        }
        catch (JsonException e)
        {
            Log.Error(e.ToString());
            return null;
        }
    }

    public static T? DeserializeObject<T>(string? json)
    {
        Log.Info("Parse Json " + typeof(T).Name);
        try
        {
            return JsonConvert.DeserializeObject<T>(json ?? string.Empty);
        }
        catch (JsonException e)
        {
            Log.Error(e.ToString());
            return default;
        }
    }

    public static string SerializeObjectWithCompression(object? obj)
    {
        var json = SerializeObject(obj);
        Log.Info("json : " + json);
        if (json is null)
            throw new JsonSerializationException("The object could not be written as JSON.");
        var bytes = Encoding.UTF8.GetBytes(json);
        Log.Info("size : " + bytes.Length);
        var compressed = Lzf.Compress(bytes);
        Log.Info("compressed size : " + compressed.Length);
        return Convert.ToBase64String(compressed);
    }

    public static T? DeserializeObjectWithCompression<T>(string json)
    {
        Log.Info("Parse Json");
        try
        {
            var bytes = Lzf.Decompress(Convert.FromBase64String(json));
            Log.Info("size : " + bytes.Length);
            var text = new UTF8Encoding(false, true).GetString(bytes);
            Log.Info(text);
            var result = JsonConvert.DeserializeObject<T>(text);
            Log.Info("Success Parse Json");
            return result;
        }
        catch (Exception e)
        {
            Log.Error("Fail Parse Json");
            Log.Error(e.ToString());
            throw;
        }
    }
}
