using System.Collections;
using Korvalis.Engine;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.Routines;
using Korvalis.Services.Ads;

namespace Korvalis.Game;

/// <summary>
/// Fits the rig's orthographic camera to the screen for the 640 × 1136 portrait design: the
/// visible height is always the design's 11.36 units, shown in the largest centred rectangle
/// of the design's proportions, as the interface is fitted (<see cref="Engine.UI.UICamera"/>):
/// a screen relatively wider than the design gets bars at the sides, a narrower one bars at
/// the top and bottom, so the whole field shows and the HUD lies where the field expects it.
/// Re-fits within a tenth of a second of the screen changing size, and at once when a banner
/// comes up or goes away: while one is up, the field's viewport leaves the strip under it
/// free (see <see cref="AdLayout"/>).
/// </summary>
public sealed class CameraResolution : Behaviour
{
    public enum CameraMode
    {
        FixedWidth = 0,
    }

    public const int DevWidth = 640;
    public const int DevHeight = 1136;
    public const float AspectScreenRate = 1.1833f;

    public Camera? myCamera;
    public CameraMode mode = CameraMode.FixedWidth;
    public float devAspect;
    public float devOrthographic;
    public float currentAspect;
    public int lastScreenWidth;
    public int lastScreenHeight;

    /// <summary>The orthographic size the last fit gave the camera.</summary>
    public static float targetOrthographic => S.TargetOrthographic;

    /// <summary>
    /// The viewport for a screen of the given aspect (width / height): a centred band of the
    /// full height on a wider screen, of the full width on a narrower one, the full screen on
    /// one of the design's own aspect.
    /// </summary>
    public static Rect ViewportFor(float devAspect, float screenAspect)
    {
        float a = devAspect / screenAspect;
        if (a < 1f)
            return new Rect((1f - a) / 2f, 0f, a, 1f);
        float h = 1f / a;
        return h < 1f ? new Rect(0f, (1f - h) / 2f, 1f, h) : new Rect(0f, 0f, 1f, 1f);
    }

    /// <summary>Fits the camera to the current screen.</summary>
    public void SetResolutionCamera()
    {
        currentAspect = Screen.Width / (float)Screen.Height;
        S.TargetOrthographic = devOrthographic;
        if (myCamera is null)
            return;
        myCamera.Rect = AdLayout.BannerUp ? AdLayout.CurrentFieldViewport() : ViewportFor(devAspect, currentAspect);
        if (!Mathf.Approximately(myCamera.OrthographicSize, S.TargetOrthographic))
            myCamera.OrthographicSize = S.TargetOrthographic;
    }

    protected override void Awake()
    {
        myCamera = GameObject.GetComponentInChildren<Camera>(includeInactive: true);
        devAspect = 0.5633803f;
        devOrthographic = 5.68f;
        lastScreenWidth = 0;
        lastScreenHeight = 0;
    }

    protected override void OnEnable() => AdLayout.FieldChanged += SetResolutionCamera;

    protected override void OnDisable() => AdLayout.FieldChanged -= SetResolutionCamera;

    protected override void Start()
    {
        SetResolutionCamera();
        StartCoroutine(WatchScreen());
    }

    private IEnumerator WatchScreen()
    {
        var wait = new WaitForSeconds(0.1f);
        while (true)
        {
            if (Screen.Width != lastScreenWidth || Screen.Height != lastScreenHeight)
            {
                lastScreenWidth = Screen.Width;
                lastScreenHeight = Screen.Height;
                SetResolutionCamera();
            }
            yield return wait;
        }
    }

    private static LastFit S => Runtime.Current.State<LastFit>();

    /// <summary>What the runtime's last fit gave.</summary>
    private sealed class LastFit
    {
        public float TargetOrthographic;
    }
}
