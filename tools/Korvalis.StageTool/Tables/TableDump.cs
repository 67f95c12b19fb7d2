using Korvalis.Data;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Korvalis.StageTool.Tables;

/// <summary>A scrambled table file as JSON: an array of one object per row, column name to value, in file order.</summary>
internal static class TableDump
{
    public static string ToJson(string name, byte[] file)
    {
        var image = (byte[])file.Clone();
        SimpleEncrypter.Descryption(image);
        var table = KVTable.Parse(name, image);
        var rows = new JArray();
        foreach (var values in table.Rows)
        {
            var row = new JObject();
            for (int c = 0; c < table.Columns.Count; c++)
                row[table.Columns[c].Name] = values[c] is null ? JValue.CreateNull() : JToken.FromObject(values[c]!);
            rows.Add(row);
        }
        return rows.ToString(Formatting.Indented);
    }
}
