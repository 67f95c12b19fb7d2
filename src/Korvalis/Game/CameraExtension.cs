using System.Numerics;
using Korvalis.Engine;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.Tweens;
using Korvalis.Profile;

namespace Korvalis.Game;

/// <summary>
/// Places the camera rig at a base position plus a shake offset, recomputed only when one of
/// them changed, and runs short camera shakes tagged "camera_shake".
/// </summary>
public sealed class CameraExtension : Behaviour
{
    public const string ShakeTag = "camera_shake";

    public bool isDritry;
    public float shakeTestTime = 0.5f;

    private float m_Zoom = 1f;
    private Vector3 m_ZoomPosition;
    private Vector3 m_ShakePosition;
    private Vector3 m_AppliedShake;
    private bool m_Shake;
    private Func<Vector3> m_GetShake = null!;
    private Action<Vector3> m_SetShake = null!;

    /// <summary>The camera of the live rig, or null.</summary>
    public static Camera? camera => Runtime.Active?.State<LiveRig>().Camera;

    /// <summary>The live rig, or null.</summary>
    public static CameraExtension? Instance => Runtime.Active?.State<LiveRig>().Live;

    /// <summary>The shake offset the live rig stands at now (the offset as of its last move), or zero without a rig.</summary>
    public static Vector3 AppliedShake => Instance?.m_AppliedShake ?? Vector3.Zero;

    private static LiveRig Rig => Runtime.Current.State<LiveRig>();

    public float Zoom
    {
        get => m_Zoom;
        set
        {
            if (m_Zoom == value)
                return;
            m_Zoom = value;
            isDritry = true;
        }
    }

    /// <summary>The rig's base position.</summary>
    public Vector3 ZoomPosition
    {
        get => m_ZoomPosition;
        set
        {
            if (m_ZoomPosition == value)
                return;
            m_ZoomPosition = value;
            isDritry = true;
        }
    }

    /// <summary>The shake offset added to the base position.</summary>
    public Vector3 ShakePosition
    {
        get => m_ShakePosition;
        set
        {
            if (m_ShakePosition == value)
                return;
            m_ShakePosition = value;
            isDritry = true;
        }
    }

    /// <summary>Any write starts a test shake of <see cref="shakeTestTime"/> seconds.</summary>
    public bool ShakeTest
    {
        set => Shake(shakeTestTime, 0.1f, 15);
    }

    /// <summary>Asks for a default shake at the next late-frame pass.</summary>
    public void RequestShake() => m_Shake = true;

    /// <summary>Shakes the live rig; a shake already running is completed first.</summary>
    public static void Shake(float duration = 0.5f, float shakeAmplitude = 0.1f, int vibrato = 15)
    {
        var rig = Rig.Live;
        if (rig is null || !ComfortOptions.ScreenShake)
            return;
        if (Tweening.CountWithTag(ShakeTag) > 0)
            Tweening.Complete(ShakeTag);
        rig.m_ShakePosition = Vector3.Zero;
        Tweening.Shake(rig.m_GetShake, rig.m_SetShake, duration, new Vector3(shakeAmplitude), vibrato, 90f, fadeOut: true)
            .SetTag(ShakeTag)
            .SetLink(rig.GameObject);
    }

    /// <summary>Moves the rig to base plus offset when either changed.</summary>
    public void ComputeCamera()
    {
        if (!isDritry)
            return;
        Transform.Position = m_ShakePosition + m_ZoomPosition;
        m_AppliedShake = m_ShakePosition;
        isDritry = false;
    }

    protected override void Awake()
    {
        Rig.Live = this;
        Rig.Camera = GameObject.GetComponentInChildren<Camera>(includeInactive: true);
        m_Zoom = 1f;
        m_ZoomPosition = Vector3.Zero;
        isDritry = false;
        m_GetShake = () => m_ShakePosition;
        m_SetShake = v => ShakePosition = v;
    }

    protected override void OnDestroy()
    {
        if (Rig.Live != this)
            return;
        Rig.Live = null;
        Rig.Camera = null;
    }

    protected override void LateUpdate()
    {
        if (m_Shake)
        {
            m_Shake = false;
            Shake(0.5f, 0.1f, 15);
        }
        ComputeCamera();
    }

    /// <summary>The runtime's live rig and its camera.</summary>
    private sealed class LiveRig
    {
        public CameraExtension? Live;
        public Camera? Camera;
    }
}
