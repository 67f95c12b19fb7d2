using System.Globalization;
using Korvalis.Core;
using Korvalis.Engine.Controls;

namespace Korvalis.Game;

/// <summary>
/// The keys and the first gamepad in play, turned into what a finger would have done: a held
/// direction (Left/Right, A/D, the d-pad, or the left stick as far as it leans) stands for a
/// finger sliding at the bar speed after a short run-up, so the bar then follows the same drag
/// rule as the pointer. Space, Enter or the pad's A launch; Escape, P or Start pause.
/// </summary>
public sealed class BarControls
{
    /// <summary>The build setting with the finger speed a held key stands for, in world units per second.</summary>
    public const string SpeedSetting = "BarKeySpeed";

    public const float DefaultSpeed = 9f;

    /// <summary>Seconds from a standing start to the full speed.</summary>
    public const float AccelerationSeconds = 0.12f;

    /// <summary>A stick leaning less than this counts as centred; past it the lean scales the speed.</summary>
    public const float StickDeadZone = 0.2f;

    private float m_Ramp;
    private float m_Direction;

    public BarControls(float speed) => Speed = speed > 0f && float.IsFinite(speed) ? speed : DefaultSpeed;

    /// <summary>World units per second of the finger a fully held direction stands for.</summary>
    public float Speed { get; }

    /// <summary>The controls at the speed the build settings give.</summary>
    public static BarControls FromSettings()
    {
        string? text = BuildSettings.Find(SpeedSetting);
        return new BarControls(float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float speed) ? speed : DefaultSpeed);
    }

    /// <summary>Whether a launch key or button went down this frame.</summary>
    public static bool LaunchPressed =>
        Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Enter) || Input.GetButtonDown(GamePadButton.A);

    /// <summary>Whether a pause key or button went down this frame (Escape also for the pad's B).</summary>
    public static bool PausePressed =>
        Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.P) || Input.GetButtonDown(GamePadButton.Start);

    /// <summary>Where the held controls point this frame, −1 (left) to 1 (right).</summary>
    public static float Direction()
    {
        float d = 0f;
        if (Input.GetKey(KeyCode.Left) || Input.GetKey(KeyCode.A) || Input.GetButton(GamePadButton.DPadLeft))
            d -= 1f;
        if (Input.GetKey(KeyCode.Right) || Input.GetKey(KeyCode.D) || Input.GetButton(GamePadButton.DPadRight))
            d += 1f;
        float x = Input.LeftStick.X;
        if (MathF.Abs(x) > StickDeadZone)
            d += MathF.Sign(x) * (MathF.Min(1f, MathF.Abs(x)) - StickDeadZone) / (1f - StickDeadZone);
        return Math.Clamp(d, -1f, 1f);
    }

    /// <summary>
    /// How far the stand-in finger moves along x in a frame of <paramref name="seconds"/>: the held
    /// direction times the speed, ramping up from rest (and again after a turn) over
    /// <see cref="AccelerationSeconds"/>.
    /// </summary>
    public float FingerStep(float seconds)
    {
        float direction = Direction();
        if (direction == 0f || MathF.Sign(direction) != MathF.Sign(m_Direction))
            m_Ramp = 0f;
        m_Direction = direction;
        if (direction == 0f)
            return 0f;
        m_Ramp = MathF.Min(1f, m_Ramp + (seconds / AccelerationSeconds));
        return direction * Speed * m_Ramp * seconds;
    }

    /// <summary>Forgets the run-up, as when the pointer takes over.</summary>
    public void Stop()
    {
        m_Ramp = 0f;
        m_Direction = 0f;
    }
}
