using System.Globalization;
using System.Reflection;

namespace Korvalis.StageTool.Sources;

/// <summary>
/// A catalogue source: a table in text, one record per line. The first line names the columns
/// (fields of the record); each following line gives one value per column, separated by blanks.
/// Integers are decimal, flags are true/false or yes/no.
/// </summary>
internal static class Catalogue
{
    /// <summary>
    /// The records of a catalogue, each with the line it came from; mistakes go to
    /// <paramref name="errors"/>. Null when the header line is missing or wrong, since then no row can be read.
    /// </summary>
    public static List<(T Record, int Line)>? Read<T>(string file, string text, List<SourceError> errors) where T : new()
    {
        var records = new List<(T, int)>();
        var lines = SourceLine.Read(text);
        if (lines.Count == 0)
        {
            errors.Add(new SourceError(file, 0, "the catalogue has no header line naming its columns"));
            return null;
        }
        int before = errors.Count;
        var fields = new List<FieldInfo>();
        foreach (var name in lines[0].Words())
        {
            var field = typeof(T).GetField(name, BindingFlags.Public | BindingFlags.Instance);
            if (field is null)
                errors.Add(new SourceError(file, lines[0].Number, "unknown column '" + name + "'; the columns are " + string.Join(", ", typeof(T).GetFields().Select(f => f.Name))));
            else if (fields.Contains(field))
                errors.Add(new SourceError(file, lines[0].Number, "column '" + name + "' appears twice"));
            else
                fields.Add(field);
        }
        if (!fields.Any(f => f.Name == "ID"))
            errors.Add(new SourceError(file, lines[0].Number, "the header has no ID column"));
        if (errors.Count > before)
            return null;

        var seen = new Dictionary<int, int>();
        foreach (var line in lines.Skip(1))
        {
            var words = line.Words();
            if (words.Length != fields.Count)
            {
                errors.Add(new SourceError(file, line.Number, "expected " + fields.Count + " values (" + string.Join(" ", fields.Select(f => f.Name)) + "), found " + words.Length));
                continue;
            }
            var record = new T();
            bool ok = true;
            for (int i = 0; i < fields.Count; i++)
            {
                if (TryParse(fields[i].FieldType, words[i], out var value))
                    fields[i].SetValue(record, value);
                else
                {
                    errors.Add(new SourceError(file, line.Number, fields[i].Name + ": '" + words[i] + "' is not " + Describe(fields[i].FieldType)));
                    ok = false;
                }
            }
            if (!ok)
                continue;
            int id = (int)typeof(T).GetField("ID")!.GetValue(record)!;
            if (seen.TryGetValue(id, out var firstLine))
                errors.Add(new SourceError(file, line.Number, "ID " + id + " is already used on line " + firstLine));
            else
                seen[id] = line.Number;
            records.Add((record, line.Number));
        }
        return records;
    }

    /// <summary>Reads one value of a record field's type.</summary>
    public static bool TryParse(Type type, string word, out object? value)
    {
        value = null;
        if (type == typeof(int) && int.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i))
            value = i;
        else if (type == typeof(float) && float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
            value = f;
        else if (type == typeof(bool) && word.ToUpperInvariant() is "TRUE" or "YES" or "FALSE" or "NO")
            value = word.ToUpperInvariant() is "TRUE" or "YES";
        else if (type == typeof(string))
            value = word;
        return value is not null;
    }

    private static string Describe(Type type) =>
        type == typeof(int) ? "an integer" : type == typeof(bool) ? "true or false" : type == typeof(float) ? "a number" : "a text";
}
