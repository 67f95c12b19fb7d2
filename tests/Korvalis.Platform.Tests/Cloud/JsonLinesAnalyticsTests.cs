using System.Text.Json;
using Korvalis.Platform.Cloud;

namespace Korvalis.Platform.Tests.Cloud;

public sealed class JsonLinesAnalyticsTests
{
    [Fact]
    public void Events_are_appended_as_one_json_object_per_line()
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory("korvalis-analytics").FullName, JsonLinesAnalytics.FileName);
        var analytics = new JsonLinesAnalytics(file);
        analytics.LogEvent("click_play");
        Parallel.For(0, 20, i => analytics.LogEvent("clear_" + i, "level", i));

        var lines = File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(21, lines.Count);
        Assert.Equal("click_play", lines[0].GetProperty("event").GetString());
        Assert.False(lines[0].TryGetProperty("params", out _));
        Assert.Contains(lines, l => l.GetProperty("event").GetString() == "clear_7" && l.GetProperty("params").GetProperty("level").GetInt32() == 7);
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
    }
}
