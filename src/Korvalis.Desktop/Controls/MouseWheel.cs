namespace Korvalis.Desktop.Controls;

/// <summary>
/// Turns MonoGame's running wheel value into the notches turned since the last frame. The
/// first reading only sets the start, and turns made while the window is in the background
/// are dropped, so coming back to the window never scrolls by what happened elsewhere.
/// </summary>
internal sealed class MouseWheel
{
    /// <summary>MonoGame's wheel value per notch.</summary>
    public const float UnitsPerNotch = 120f;

    private int? m_Last;

    /// <summary>Notches since the last reading: positive away from the player.</summary>
    public float Take(int wheelValue, bool windowActive)
    {
        int last = m_Last ?? wheelValue;
        m_Last = wheelValue;
        return windowActive ? (wheelValue - last) / UnitsPerNotch : 0f;
    }
}
