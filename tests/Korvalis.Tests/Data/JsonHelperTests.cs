/*
 * Covers the two pairs of methods in JsonHelper, which differ in how they fail. The plain pair
 * returns null and logs an error, while the compressed pair lets the exception reach the caller.
 * Each test has its own host and a log capture opened with it, since part of the expected
 * behaviour shows only in the log.
 */
using Korvalis.Data;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Logging;

namespace Korvalis.Tests.Data;

public sealed class JsonHelperTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// Opened after the host, as fields are initialised in order, and closed before it in Dispose.
    /// </summary>
    private readonly LogCapture m_Log = Log.Capture();

    public void Dispose()
    {
        m_Log.Dispose();
        m_Host.Dispose();
    }

    private sealed class Sample
    {
        public string? Name { get; set; }

        public List<int> Levels { get; set; } = [];
    }

    private sealed class Loop
    {
        /// <summary>
        /// Refers to itself without end, so no finite JSON can be written for it.
        /// </summary>
        public Loop Self => this;
    }

    [Fact]
    public void The_plain_pair_round_trips_compact_json_and_logs_the_parse()
    {
        var json = JsonHelper.SerializeObject(new Sample { Name = "Rin", Levels = [1, 2] });
        Assert.Equal("{\"Name\":\"Rin\",\"Levels\":[1,2]}", json);

        var back = JsonHelper.DeserializeObject<Sample>(json);

        Assert.Equal("Rin", back!.Name);
        Assert.Equal([1, 2], back.Levels);
        Assert.Contains("Parse Json Sample", m_Log.Messages);
    }

    /// <summary>
    /// The three inputs are cut-off JSON, valid JSON of the wrong type for Levels, and text that is
    /// no JSON at all.
    /// </summary>
    [Theory]
    [InlineData("{\"Name\":")]
    [InlineData("{\"Levels\":\"x\"}")]
    [InlineData("not json")]
    public void The_plain_pair_turns_failures_into_nothing_and_an_error_line(string json)
    {
        Assert.Null(JsonHelper.DeserializeObject<Sample>(json));
        Assert.Null(JsonHelper.SerializeObject(new Loop()));
        // One error comes from the failed parse and one from the failed write.
        Assert.Equal(2, Log.ErrorCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    [InlineData(20000)]
    public void The_compressed_pair_round_trips_also_text_far_longer_than_twice_its_compressed_size(int repeats)
    {
        // The repeated text compresses very well, while the two non-ASCII characters at the end
        // would be damaged by a wrong encoding or a lost tail.
        var sample = new Sample { Name = string.Concat(Enumerable.Repeat("level ", repeats)) + "é✓", Levels = [.. Enumerable.Repeat(3, repeats)] };

        var packed = JsonHelper.SerializeObjectWithCompression(sample);
        var back = JsonHelper.DeserializeObjectWithCompression<Sample>(packed);

        Assert.Equal(sample.Name, back!.Name);
        Assert.Equal(sample.Levels, back.Levels);
        Assert.Matches("^[A-Za-z0-9+/]*=*$", packed);
        Assert.Contains("Success Parse Json", m_Log.Messages);
        // Proves that the large case really has the extreme ratio: more than 8 characters of JSON
        // per compressed byte. An output buffer sized at twice the packed data would be too small
        // here.
        if (repeats == 20000)
            Assert.True(JsonHelper.SerializeObject(sample)!.Length > 8 * Convert.FromBase64String(packed).Length);
    }

    /// <summary>
    /// The first input fails as base64. The second is well-formed base64, so its failure comes from
    /// the content.
    /// </summary>
    [Theory]
    [InlineData("%%% not base64")]
    [InlineData("AAAA/////w==")]
    public void The_compressed_pair_logs_and_rethrows_on_malformed_input(string packed)
    {
        Assert.ThrowsAny<Exception>(() => JsonHelper.DeserializeObjectWithCompression<Sample>(packed));

        Assert.Contains("Fail Parse Json", m_Log.Messages);
    }

    [Fact]
    public void Compressing_an_object_that_cannot_be_written_fails_to_the_caller() =>
        Assert.ThrowsAny<Exception>(() => JsonHelper.SerializeObjectWithCompression(new Loop()));
}
