using System.Numerics;
using Korvalis.Engine;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.Tweens;
using Korvalis.Engine.UI;
using Korvalis.Profile;

namespace Korvalis.UI;

/// <summary>
/// The transition between screens: a round reveal centred on the player's last touch. The
/// <see cref="mask"/> object's scale is the reveal: 10 open, 0 closed. Each <see cref="Open"/> or
/// <see cref="Close"/> is one sequence in game time (wait, scale over <see cref="AniDuration"/>,
/// callback); a new one does not cancel one still running.
/// </summary>
/// <remarks>
/// While a mask covers the screen (it is closed, closing or opening) the player cannot see
/// what a key would act on, so the screens that read keys ignore them: see <see cref="AnyCovering"/>.
/// </remarks>
public sealed class SceneMask : Behaviour
{
    public const float OpenScale = 10f;

    private int m_Running;

    /// <summary>Draw order of the mask's root: above the scene and its interface, below the popups.</summary>
    public const int MaskDrawOrder = 200;

    /// <summary>The object that is scaled.</summary>
    public GameObject? mask;

    private float m_AniDuration = 1f;

    /// <summary>Seconds the scaling lasts.</summary>
    public float AniDuration
    {
        get => m_AniDuration;
        set => m_AniDuration = MathF.Max(0f, value);
    }

    /// <summary>Whether this mask hides some of the screen: it is moving, or it last stopped short of open.</summary>
    public bool IsCovering => IsActiveAndEnabled && mask is not null && mask.ActiveInHierarchy
        && (m_Running > 0 || mask.Transform.LocalScale.X < OpenScale);

    /// <summary>Whether a scene transition covers the screen; keys are ignored meanwhile.</summary>
    public static bool AnyCovering
    {
        get
        {
            foreach (var live in S.Live)
            {
                if (live.IsCovering)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Builds the mask on a root of its own, closed (covering the view) unless <paramref name="open"/>.</summary>
    public static SceneMask Create(bool open = false)
    {
        var root = UIRoot.Create("SceneMask", drawOrder: MaskDrawOrder);
        var holeObj = UIBuilder.Child(root.Transform, "mask");
        holeObj.Transform.LocalScale = Vector3.One * (open ? OpenScale : 0f);
        var cover = UIBuilder.Child(root.Transform, "cover").AddComponent<SceneMaskCover>();
        cover.SetSize(UIRoot.DesignWidth * 4f, UIRoot.DesignHeight * 4f);
        cover.Color = UIPalette.Ink;
        cover.hole = holeObj.Transform;
        var sceneMask = root.GameObject.AddComponent<SceneMask>();
        sceneMask.mask = holeObj;
        return sceneMask;
    }

    /// <summary>Waits <paramref name="interval"/> seconds, reveals the view from the last touch, then calls back.</summary>
    public void Open(float interval, Action callback) => Run(interval, OpenScale, callback);

    /// <summary>Waits <paramref name="interval"/> seconds, covers the view towards the last touch, then calls back.</summary>
    public void Close(float interval, Action callback) => Run(interval, 0f, callback);

    private void Run(float interval, float scale, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (mask is null)
            throw new InvalidOperationException("The scene mask has no mask object.");
        var touch = TouchPointInUI(mask.Transform.Parent);
        mask.Transform.LocalPosition = new Vector3(touch, 0f);
        m_Running++;
        Tweening.Sequence()
            .AppendInterval(MathF.Max(0f, interval))
            .Append(mask.Transform.TweenScale(new Vector3(scale, scale, scale), m_AniDuration))
            .AppendCallback(() =>
            {
                m_Running--;
                callback();
            })
            .SetLink(GameObject);
    }

    protected override void OnEnable()
    {
        if (GameObject.IsTemplate)
            return;
        S.Live.Add(this);
    }

    protected override void OnDisable() => S.Live.Remove(this);

    /// <summary>The last touch (a world point) as a point of the mask's parent.</summary>
    private static Vector2 TouchPointInUI(Transform? parent)
    {
        var world = AppManager.Instance?.GetLastTouchPos() ?? Vector2.Zero;
        var screen = Camera.Main is { } camera ? camera.WorldToScreenPoint(new Vector3(world, 0f)) : new Vector3(world, 0f);
        var design = UICamera.ScreenToDesign(new Vector2(screen.X, screen.Y));
        var local = parent?.InverseTransformPoint(new Vector3(design, 0f)) ?? new Vector3(design, 0f);
        return new Vector2(local.X, local.Y);
    }

    private static State S => Runtime.Current.State<State>();

    /// <summary>What one runtime holds of SceneMask.</summary>
    private sealed class State
    {
        public readonly List<SceneMask> Live = [];
    }
}
