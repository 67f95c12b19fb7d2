using System.Globalization;
using Korvalis.Engine.UI;
using Korvalis.Profile;
using Korvalis.Services;

namespace Korvalis.UI.Menu;

/// <summary>The comfort options of the options panel: three switches and two volumes.</summary>
public sealed partial class MenuScene
{
    /// <summary>Percent a volume's minus or plus moves it by.</summary>
    public const int VolumeStep = 10;

    public void OnClickShake()
    {
        ComfortOptions.ScreenShake = !ComfortOptions.ScreenShake;
        SoundManager.Instance?.PlayBtnPositive();
        LoadComfort();
    }

    /// <summary>Switches hit flashes between full (white) and reduced (grey).</summary>
    public void OnClickFlashes()
    {
        ComfortOptions.ReducedFlashes = !ComfortOptions.ReducedFlashes;
        SoundManager.Instance?.PlayBtnPositive();
        LoadComfort();
    }

    public void OnClickTrails()
    {
        ComfortOptions.Trails = !ComfortOptions.Trails;
        SoundManager.Instance?.PlayBtnPositive();
        LoadComfort();
    }

    /// <summary>Moves the effects volume; the click after it is heard at the new volume.</summary>
    public void OnClickEffectsVolume(int step)
    {
        ComfortOptions.EffectsVolume += step;
        SoundManager.Instance?.PlayBtnPositive();
        LoadComfort();
    }

    public void OnClickMusicVolume(int step)
    {
        ComfortOptions.MusicVolume += step;
        SoundManager.Instance?.PlayBtnPositive();
        LoadComfort();
    }

    /// <summary>Paints the switches (white on, grey off) and writes the volumes.</summary>
    private void LoadComfort()
    {
        var comfort = options.Transform.Find("comfort");
        if (comfort is null)
            return;
        Paint(comfort.Find("shake")!.GameObject, ComfortOptions.ScreenShake ? White : Grey);
        Paint(comfort.Find("flashes")!.GameObject, ComfortOptions.ReducedFlashes ? Grey : White);
        Paint(comfort.Find("trails")!.GameObject, ComfortOptions.Trails ? White : Grey);
        ShowVolume(comfort, "effects", ComfortOptions.EffectsVolume);
        ShowVolume(comfort, "music", ComfortOptions.MusicVolume);
    }

    private static void ShowVolume(Engine.Objects.Transform comfort, string row, int percent)
    {
        if (comfort.Find(row + "/value")?.GameObject.GetComponent<UILabel>() is { } label)
            label.Text = percent.ToString(CultureInfo.InvariantCulture) + "%";
    }
}
