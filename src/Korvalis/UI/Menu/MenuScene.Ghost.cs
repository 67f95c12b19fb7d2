using Korvalis.Engine.Objects;
using Korvalis.Profile;
using Korvalis.Services;

namespace Korvalis.UI.Menu;

/// <summary>The options panel's ghost switch: whether cleared levels are raced against the best run.</summary>
public sealed partial class MenuScene
{
    private GameObject GhostSwitch => options.Transform.Find("buttons/ghost")!.GameObject;

    /// <summary>Flips the ghost switch and paints it.</summary>
    public void OnClickGhost()
    {
        SoundManager.Instance?.PlayBtnPositive();
        GhostOption.On = !GhostOption.On;
        PaintGhostSwitch();
    }

    /// <summary>Paints the ghost switch from the stored option.</summary>
    public void PaintGhostSwitch() => Paint(GhostSwitch, GhostOption.On ? White : Grey);
}
