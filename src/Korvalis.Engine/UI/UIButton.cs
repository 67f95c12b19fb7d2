using System.Numerics;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;

namespace Korvalis.Engine.UI;

/// <summary>
/// A clickable widget: tints its target widget with the normal (default), hover, pressed or
/// disabled colour, can swap the target sprite's normal picture, and tells listeners about
/// clicks, presses and drags. Code attaches callbacks with <see cref="onClick"/>; templates,
/// whose copies must call their own copy of a component, bind with <see cref="AddOnClick{T}"/>.
/// </summary>
public sealed class UIButton : Behaviour, IUIEventReceiver
{
    /// <summary>The object whose widget is tinted; the button's own object when null.</summary>
    public GameObject? tweenTarget;

    public Color hover = new(0.88f, 0.88f, 0.88f);
    public Color pressed = new(0.72f, 0.72f, 0.72f);
    public Color disabledColor = Color.Grey;

    /// <summary>Whether keys and pads can move the focus onto the button (<see cref="UIFocus"/>).</summary>
    public bool focusable = true;

    /// <summary>The screen's main action: it takes the focus when the screen comes up.</summary>
    public bool mainAction;

    public Action? onClick;
    public Action<bool>? onPress;
    public Action<Vector2>? onDrag;

    private readonly List<Component> m_ClickTargets = [];
    private readonly List<Action<Component>> m_ClickCalls = [];
    private Color? m_DefaultColor;
    private bool m_IsEnabled = true;
    private bool m_Hovered;
    private bool m_Pressed;

    /// <summary>The colour of the target when nothing happens to the button; read from the target the first time.</summary>
    public Color DefaultColor
    {
        get => m_DefaultColor ??= TargetWidget?.Color ?? Color.White;
        set
        {
            m_DefaultColor = value;
            UpdateColor();
        }
    }

    /// <summary>The target sprite's picture in the normal state.</summary>
    public string? NormalSprite
    {
        get => (TargetWidget as UISprite)?.SpriteName;
        set
        {
            if (TargetWidget is UISprite sprite)
                sprite.SpriteName = value;
        }
    }

    /// <summary>Whether the button reacts; a disabled button shows the disabled colour and ignores the pointer.</summary>
    public bool IsEnabled
    {
        get => m_IsEnabled;
        set
        {
            m_IsEnabled = value;
            UpdateColor();
        }
    }

    public UIWidget? TargetWidget => (tweenTarget ?? (IsDestroyed ? null : GameObject))?.GetComponent<UIWidget>();

    /// <summary>
    /// Calls <paramref name="call"/> with <paramref name="target"/> on each click. A copy of a template
    /// calls the copy of the target, so <paramref name="call"/> must use only its argument.
    /// </summary>
    public void AddOnClick<T>(T target, Action<T> call) where T : Component
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(call);
        m_ClickTargets.Add(target);
        m_ClickCalls.Add(c => call((T)c));
    }

    protected internal override void Awake() => _ = DefaultColor;

    protected internal override void OnEnable()
    {
        if (!GameObject.IsTemplate)
            UIFocus.Current.Register(this);
    }

    protected internal override void OnDisable()
    {
        if (Runtime.Exists)
            Runtime.Current.GetSystem<UIFocus>()?.Unregister(this);
        m_Hovered = false;
        m_Pressed = false;
        UpdateColor();
    }

    void IUIEventReceiver.OnHover(bool hovered)
    {
        m_Hovered = hovered;
        UpdateColor();
    }

    void IUIEventReceiver.OnPress(bool isPressed)
    {
        if (!m_IsEnabled)
            return;
        m_Pressed = isPressed;
        UpdateColor();
        onPress?.Invoke(isPressed);
    }

    void IUIEventReceiver.OnDrag(Vector2 delta)
    {
        if (m_IsEnabled)
            onDrag?.Invoke(delta);
    }

    void IUIEventReceiver.OnClick()
    {
        if (!m_IsEnabled)
            return;
        onClick?.Invoke();
        for (int i = 0; i < m_ClickTargets.Count; i++)
        {
            if (!m_ClickTargets[i].IsDestroyed)
                m_ClickCalls[i](m_ClickTargets[i]);
        }
    }

    private void UpdateColor()
    {
        var widget = TargetWidget;
        if (widget is null)
            return;
        widget.Color = !m_IsEnabled ? disabledColor : m_Pressed ? pressed : m_Hovered ? hover : DefaultColor;
    }
}
