namespace Korvalis.Desktop.Tests;

/// <summary>A test that listens to the sound output: skipped unless OpenAL Soft writes it to a file.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        string? conf = Environment.GetEnvironmentVariable("ALSOFT_CONF");
        if (string.IsNullOrEmpty(conf) || !File.Exists(conf))
            Skip = "needs ALSOFT_CONF naming an OpenAL Soft configuration with the wave driver (test.sh sets one up)";
    }
}
