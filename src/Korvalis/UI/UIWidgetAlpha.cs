using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;

namespace Korvalis.UI;

/// <summary>Keeps a widget's opacity at <see cref="alpha"/>, which scene content drives; does nothing without a widget.</summary>
public sealed class UIWidgetAlpha : Behaviour
{
    public float alpha = 1f;
    public UIWidget? widget;

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        if (widget is not null)
            widget.Alpha = alpha;
    }
}
