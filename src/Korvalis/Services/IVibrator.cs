namespace Korvalis.Services;

/// <summary>The host's haptic device: a short pulse of the given length, or nothing where there is none.</summary>
public interface IVibrator
{
    void Vibrate(long milliseconds);
}
