using System.Numerics;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Storage;
using Korvalis.Engine.Tweens;
using Korvalis.Engine.UI;
using Korvalis.Profile;
using Korvalis.Services;

namespace Korvalis.UI.Menu;

/// <summary>The sliding options panel: its sound and sign-in switches and the popups it opens.</summary>
public sealed partial class MenuScene
{
    /// <summary>Local y of the options panel when it is in and when it is out.</summary>
    public const float OptionsInY = 0f;
    public const float OptionsOutY = -560f;

    /// <summary>Seconds the options panel takes to slide.</summary>
    public const float OptionsSlideTime = 0.5f;

    /// <summary>Seconds a switch takes to change colour.</summary>
    public const float ToggleTime = 0.3f;

    /// <summary>The colour of a switch that is off.</summary>
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    public static readonly Color White = new(1f, 1f, 1f, 1f);

    public const string CreditsPopup = "ui_popup_credits";

    public void OnClickOptions()
    {
        SoundManager.Instance?.PlayBtnPositive();
        m_IsOpenOptions = true;
        SlideOptions(OptionsInY);
    }

    public void OnClickCloseOptions()
    {
        SoundManager.Instance?.PlayBtnNegative();
        CloseOptions();
    }

    /// <summary>Slides the options panel out when it is in.</summary>
    private void CloseOptions()
    {
        if (!m_IsOpenOptions)
            return;
        m_IsOpenOptions = false;
        SlideOptions(OptionsOutY);
    }

    private void SlideOptions(float y)
    {
        var at = options.Transform.LocalPosition;
        options.Transform.TweenLocalMove(new Vector3(at.X, y, at.Z), OptionsSlideTime).SetEase(Ease.InOutBack);
    }

    /// <summary>Flips the sound switch; the click is heard only when sound has just been switched on.</summary>
    public void OnClickSound()
    {
        ToggleOptionButton(options.Transform.Find("buttons/sound")!.GameObject);
        SoundManager.Instance?.PlayBtnPositive();
    }

    /// <summary>Turns the sound option over: fades the switch to its new colour and stores the new state.</summary>
    public void ToggleOptionButton(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var app = AppManager.Instance!;
        bool on = !app.GetOptionSound();
        var target = on ? White : Grey;
        if (obj.GetComponent<UIButton>() is { } button)
            Tweening.To(() => button.DefaultColor, c => button.DefaultColor = c, target, ToggleTime).SetLink(obj);
        if (obj.Transform.Find("icon")?.GameObject.GetComponent<UIWidget>() is { } icon)
            icon.TweenColor(target, ToggleTime);
        PlayerPrefs.SetInt(PrefSound, on ? 1 : 0);
        SoundManager.Instance!.IsOnSound = on;
        app.SetOptionSound(on);
    }

    /// <summary>Paints the sound switch and the comfort options from the stored options, without animation.</summary>
    public void LoadOptionToggle()
    {
        Paint(options.Transform.Find("buttons/sound")!.GameObject, AppManager.Instance!.GetOptionSound() ? White : Grey);
        LoadComfort();
    }

    /// <summary>Opens the credits popup.</summary>
    public void OnClickCredit()
    {
        SoundManager.Instance?.PlayBtnPositive();
        OpenPopup(CreditsPopup);
    }

    internal static void Paint(GameObject obj, Color color)
    {
        if (obj.GetComponent<UIWidget>() is { } sprite)
            sprite.Color = color;
        if (obj.GetComponent<UIButton>() is { } button)
            button.DefaultColor = color;
        if (obj.Transform.Find("icon")?.GameObject.GetComponent<UIWidget>() is { } icon)
            icon.Color = color;
    }
}
