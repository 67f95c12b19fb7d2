using Korvalis.Engine.Storage;

namespace Korvalis.Profile;

/// <summary>Whether a cleared level shows the ghost of the player's best run (preference "comfort_ghost", on by default).</summary>
public static class GhostOption
{
    public const string PrefKey = "comfort_ghost";

    public static bool On
    {
        get => PlayerPrefs.GetInt(PrefKey, 1) != 0;
        set => PlayerPrefs.SetInt(PrefKey, value ? 1 : 0);
    }
}
