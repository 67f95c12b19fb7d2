using System.Numerics;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Tweens;
using Korvalis.Engine.UI;
using Korvalis.Services;

namespace Korvalis.UI;

/// <summary>
/// A modal window on the popup stack. On its first frame it opens (a 0.1 s scale-up in real
/// time, or at once without animation); OK and Cancel close it the same way and then report
/// to <see cref="onPopupMessage"/>, which is expected to pop it. OK, Cancel and the back key
/// are ignored while it opens or closes. Subclasses: the shop, the daily bonus, the credits.
/// </summary>
public partial class UIPopupBase : Behaviour
{
    /// <summary>The free slots a caller may use and the way the popup was closed.</summary>
    public sealed class PopupParameter
    {
        public UIPopupMsg msg = UIPopupMsg.Ok;
        public int param;
        public object? obj;
    }

    /// <summary>Length of the opening and closing scale animations, in real seconds.</summary>
    public const float TweenDuration = 0.1f;

    public int popDepth;
    public PopupParameter popupParam = new();
    public UIPopupTween popupTween = UIPopupTween.Tween;
    public GameObject? popupRoot;
    public UISprite? popupBaseBG;
    public UIWidget? popupTouchBlock;
    public UILabel? popupTitle;
    public UILabel? popupText;
    public PopupMessage? onPopupMessage;
    public GameObject? okButton;
    public bool isKeyBackUsed;
    public string popupTagName = "";
    public bool isPopupTween;

    public bool IsKeyBackUsed
    {
        get => isKeyBackUsed;
        set => isKeyBackUsed = value;
    }

    public string PopupTag
    {
        get => popupTagName;
        set => popupTagName = value;
    }

    public bool IsPopupTweening => isPopupTween;

    /// <summary>Whether the popup's container is active.</summary>
    public bool PopupEnable
    {
        get => popupRoot is not null && popupRoot.ActiveSelf;
        set => popupRoot?.SetActive(value);
    }

    /// <summary>The dimming background's colour; opaque white when there is none.</summary>
    public Color BGColor
    {
        get => popupBaseBG?.Color ?? Color.White;
        set
        {
            if (popupBaseBG is not null)
                popupBaseBG.Color = value;
        }
    }

    /// <summary>Whether the dimming background is shown; false when there is none.</summary>
    public bool BGEnable
    {
        get => popupBaseBG is not null && popupBaseBG.Enabled;
        set
        {
            if (popupBaseBG is not null)
                popupBaseBG.Enabled = value;
        }
    }

    public int popupDepthBase => popDepth * 1000;

    /// <summary>The body text; null when the popup has no body label.</summary>
    public virtual string? PopupText
    {
        get => popupText?.Text;
        set
        {
            if (popupText is not null)
                popupText.Text = value ?? "";
        }
    }

    /// <summary>The title; null when the popup has no title label.</summary>
    public virtual string? PopupTitle
    {
        get => popupTitle?.Text;
        set
        {
            if (popupTitle is not null)
                popupTitle.Text = value ?? "";
        }
    }

    protected override void Awake()
    {
        popupParam = new PopupParameter();
        OnAwake();
    }

    /// <summary>The first frame: <see cref="OnStart"/>, then the opening.</summary>
    protected override void Start()
    {
        OnStart();
        PopupOpen();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && !SceneMask.AnyCovering)
            CurrentPopup()?.OnPopupCancel();
    }

    public void PopupOpen()
    {
        isKeyBackUsed = true;
        OnPopupTweenOpen(() =>
        {
            isKeyBackUsed = false;
            OnOpenComplete();
        });
    }

    public void PopupClose()
    {
        isKeyBackUsed = true;
        OnPopupTweenClose(() =>
        {
            isKeyBackUsed = false;
            OnCloseComplete();
            OnExecuteMessage();
        });
    }

    public virtual void OnPopupOk()
    {
        if (isPopupTween || isKeyBackUsed)
            return;
        popupParam.msg = UIPopupMsg.Ok;
        PopupClose();
    }

    public virtual void OnPopupCancel()
    {
        if (isPopupTween || isKeyBackUsed)
            return;
        SoundManager.Instance?.PlayBtnNegative();
        popupParam.msg = UIPopupMsg.Cancel;
        PopupClose();
    }

    /// <summary>Which buttons to show; the base popup ignores it.</summary>
    public virtual void SetButtonType(UIPopupButtonType type)
    {
    }

    protected void OnExecuteMessage() => onPopupMessage?.Invoke(this);

    protected virtual void OnAwake()
    {
    }

    protected virtual void OnStart()
    {
    }

    /// <summary>A hook for popup classes; the framework does not call it.</summary>
    protected virtual void OnDestoryPopup()
    {
    }

    protected virtual void OnOpenComplete()
    {
    }

    protected virtual void OnCloseComplete()
    {
    }

    protected virtual void OnPopupTweenOpen(Action onFinish)
    {
        ArgumentNullException.ThrowIfNull(onFinish);
        if (popupTween != UIPopupTween.Tween)
        {
            onFinish();
            return;
        }
        isPopupTween = true;
        Transform.LocalScale = new Vector3(0.1f, 0.1f, 0f);
        Transform.TweenScale(Vector3.One, TweenDuration).SetRealTime().OnComplete(() =>
        {
            isPopupTween = false;
            Transform.LocalScale = Vector3.One;
            onFinish();
        });
    }

    protected virtual void OnPopupTweenClose(Action onFinish)
    {
        ArgumentNullException.ThrowIfNull(onFinish);
        if (popupTween != UIPopupTween.Tween)
        {
            onFinish();
            return;
        }
        isPopupTween = true;
        Transform.LocalScale = Vector3.One;
        Transform.TweenScale(new Vector3(0.01f, 0.01f, 0f), TweenDuration).SetRealTime().OnComplete(() =>
        {
            isPopupTween = false;
            Transform.LocalScale = Vector3.Zero;
            onFinish();
        });
    }
}
