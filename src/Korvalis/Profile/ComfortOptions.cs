using Korvalis.Engine.Storage;

namespace Korvalis.Profile;

/// <summary>
/// The player's comfort options, kept in the preference store: the camera shake, full or
/// reduced hit flashes, ball trails, and the effects and music volumes (0 to 100). The sound
/// switch ("sound") stays above them and silences both. The switches are read where the effect
/// is made, so a change takes hold from the next shake, flash or ball.
/// </summary>
/// <remarks>A further switch is one more key and property here and one more row of the options
/// panel (<c>Korvalis.Scenes.OptionsBuilder</c>).</remarks>
public static class ComfortOptions
{
    public const string ShakeKey = "comfort_shake";
    public const string ReducedFlashesKey = "comfort_reduced_flashes";
    public const string TrailsKey = "comfort_trails";
    public const string EffectsVolumeKey = "volume_effects";
    public const string MusicVolumeKey = "volume_music";

    public const int DefaultEffectsVolume = 100;
    public const int DefaultMusicVolume = 70;

    /// <summary>How much of its full strength a reduced hit flash shows.</summary>
    public const float ReducedFlashAlpha = 0.3f;

    public static bool ScreenShake
    {
        get => PlayerPrefs.GetInt(ShakeKey, 1) != 0;
        set => PlayerPrefs.SetInt(ShakeKey, value ? 1 : 0);
    }

    public static bool ReducedFlashes
    {
        get => PlayerPrefs.GetInt(ReducedFlashesKey, 0) != 0;
        set => PlayerPrefs.SetInt(ReducedFlashesKey, value ? 1 : 0);
    }

    public static bool Trails
    {
        get => PlayerPrefs.GetInt(TrailsKey, 1) != 0;
        set => PlayerPrefs.SetInt(TrailsKey, value ? 1 : 0);
    }

    /// <summary>Effects volume in percent, 0 to 100.</summary>
    public static int EffectsVolume
    {
        get => Math.Clamp(PlayerPrefs.GetInt(EffectsVolumeKey, DefaultEffectsVolume), 0, 100);
        set => PlayerPrefs.SetInt(EffectsVolumeKey, Math.Clamp(value, 0, 100));
    }

    /// <summary>Music volume in percent, 0 to 100.</summary>
    public static int MusicVolume
    {
        get => Math.Clamp(PlayerPrefs.GetInt(MusicVolumeKey, DefaultMusicVolume), 0, 100);
        set => PlayerPrefs.SetInt(MusicVolumeKey, Math.Clamp(value, 0, 100));
    }
}
