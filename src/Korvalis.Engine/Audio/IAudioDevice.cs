using Korvalis.Engine.Content;

namespace Korvalis.Engine.Audio;

/// <summary>Plays clips once, overlapping what already plays.</summary>
public interface IAudioDevice
{
    void Play(AudioClip clip, float volume);
}

/// <summary>One clip that was played, and when.</summary>
public readonly record struct PlayedClip(string Name, float Volume, int Frame);

/// <summary>The headless host's sound: nothing is heard, every clip played is recorded.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<PlayedClip> m_Played = [];

    public IReadOnlyList<PlayedClip> Played => m_Played;

    public void Play(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        m_Played.Add(new PlayedClip(clip.Name, volume, Timing.Time.FrameCount));
    }

    public void Clear() => m_Played.Clear();
}
