using System.Numerics;

namespace Korvalis.Engine.UI;

/// <summary>A progress bar the player drags: pressing or dragging on it sets the value under the pointer.</summary>
public sealed class UISlider : UIProgressBar, IUIEventReceiver
{
    void IUIEventReceiver.OnPress(bool pressed)
    {
        if (pressed)
            SetFromPointer();
    }

    void IUIEventReceiver.OnDrag(Vector2 delta) => SetFromPointer();

    private void SetFromPointer()
    {
        var bg = Background;
        if (bg is null)
            return;
        var design = UICamera.ScreenToDesign(Controls.Input.MousePosition);
        var local = bg.Transform.InverseTransformPoint(new Vector3(design, 0f));
        var r = bg.LocalRect;
        float v = IsHorizontal ? (local.X - r.XMin) / r.Width : (local.Y - r.YMin) / r.Height;
        Value = IsInverted ? 1f - v : v;
    }
}
