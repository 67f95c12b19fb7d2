using Korvalis.Engine.Content;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;

namespace Korvalis.Engine.Audio;

/// <summary>
/// Plays clips through the host's sound device, each once and over whatever already plays.
/// A clip is heard at <see cref="Volume"/> times the volume scale of the call, clamped to 0..1.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float m_Volume = 1f;

    /// <summary>Loudness of every clip this source plays, 0 to 1.</summary>
    public float Volume
    {
        get => m_Volume;
        set => m_Volume = Mathf.Clamp01(value);
    }

    /// <summary>A muted source plays nothing.</summary>
    public bool Mute { get; set; }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning("PlayOneShot was called with a null AudioClip.");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning("Can not play a disabled audio source");
            return;
        }
        if (Mute)
            return;
        Runtime.Current.AudioDevice.Play(clip, Mathf.Clamp01(m_Volume * volumeScale));
    }
}
