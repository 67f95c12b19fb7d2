using System.Numerics;
using Korvalis.Engine.Objects;

namespace Korvalis.Engine.UI;

/// <summary>Forwards presses and drags on its widget to a scroll view (the nearest one above it when not set), so content can be dragged.</summary>
public sealed class UIDragScrollView : Behaviour, IUIEventReceiver
{
    public UIScrollView? scrollView;

    protected internal override void Start() => scrollView ??= FindScrollView(Transform);

    void IUIEventReceiver.OnPress(bool pressed) => (scrollView ??= FindScrollView(Transform))?.Press(pressed);

    void IUIEventReceiver.OnDrag(Vector2 delta) => (scrollView ??= FindScrollView(Transform))?.Drag(delta);

    /// <summary>The nearest scroll view on the transform or above it.</summary>
    public static UIScrollView? FindScrollView(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            var view = t.GameObject.GetComponent<UIScrollView>();
            if (view is not null)
                return view;
        }
        return null;
    }
}
