using Korvalis.Core;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Storage;
using Korvalis.Engine.UI;

namespace Korvalis.Game;

/// <summary>
/// The hint of a player's very first level: how to move the bar and launch, for the pointer,
/// the keys and the pad alike until the player touches one of them in the level, then in the
/// words of that device (the one used last). It shows on level 1 until the first launch, which
/// stores "hint_first_play" so it never shows again; a level left before launching shows it
/// the next time.
/// </summary>
public sealed class FirstPlayHint : Behaviour
{
    public const string PrefKey = "hint_first_play";

    public const string PointerText = "Drag to move the bar\nRelease to launch";
    public const string KeysText = "Left / Right or A / D to move\nSpace or Enter to launch";
    public const string PadText = "Stick or d-pad to move\nA to launch";
    public const string AnyText = "Drag, arrows or stick to move\nRelease, Space or A to launch";

    /// <summary>The object shown while the hint is up (its card and label).</summary>
    public GameObject panel = null!;

    public UILabel label = null!;

    private bool m_Decided;
    private bool m_Shown;
    private int m_UsesAtShow;

    protected override void Start() => panel.SetActive(false);

    protected override void Update()
    {
        var game = GameManager.Instance;
        if (game is null)
            return;
        if (!m_Decided)
        {
            if (game.CurrentState is not GameManager.States.GamePlayState)
                return;
            m_Decided = true;
            m_Shown = PlayerPrefs.GetInt(PrefKey) == 0 && game.levelType == LevelType.Normal && game.runStage == 1 && !game.IsPlaying;
            panel.SetActive(m_Shown);
            m_UsesAtShow = Input.DeviceUses;
        }
        if (!m_Shown)
            return;
        if (game.IsPlaying)
        {
            m_Shown = false;
            panel.SetActive(false);
            PlayerPrefs.SetInt(PrefKey, 1);
            return;
        }
        string text = Input.DeviceUses == m_UsesAtShow ? AnyText : Input.LastDevice switch
        {
            InputDevice.Keyboard => KeysText,
            InputDevice.GamePad => PadText,
            _ => PointerText,
        };
        if (!ReferenceEquals(label.Text, text))
            label.Text = text;
    }
}
