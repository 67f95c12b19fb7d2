using System.Numerics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;

namespace Korvalis.UI;

/// <summary>Forwards a widget's click, press and drag notifications to callbacks that code attaches.</summary>
public sealed class QXEventListener : Behaviour, IUIEventReceiver
{
    public Action? onClick;
    public Action<bool>? onPress;
    public Action<Vector2>? onDrag;
    public Action<int>? onClickMsg;

    private int m_Msg;

    /// <summary>The listener of an object, added when it has none.</summary>
    public static QXEventListener Get(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<QXEventListener>() ?? go.AddComponent<QXEventListener>();
    }

    /// <summary>Sets the number handed to <see cref="onClickMsg"/>; returns the listener for chaining.</summary>
    public QXEventListener SetMsg(int msg)
    {
        m_Msg = msg;
        return this;
    }

    public void OnClick()
    {
        onClick?.Invoke();
        onClickMsg?.Invoke(m_Msg);
    }

    /// <summary>Forwards the press; the release is not forwarded.</summary>
    public void OnPress(bool pressed)
    {
        if (pressed)
            onPress?.Invoke(true);
    }

    public void OnDrag(Vector2 delta) => onDrag?.Invoke(delta);
}
