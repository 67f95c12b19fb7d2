using Korvalis.Engine.Content;

namespace Korvalis.Engine.Audio;

/// <summary>Plays clips once, overlapping what already plays, and one looping music track.</summary>
public interface IAudioDevice
{
    void Play(AudioClip clip, float volume);

    /// <summary>Starts a clip looping without end as the music, in place of any music playing.</summary>
    void PlayMusic(AudioClip clip, float volume);

    void SetMusicVolume(float volume);

    /// <summary>Holds the music where it is (true) or lets it go on (false).</summary>
    void PauseMusic(bool paused);

    void StopMusic();
}

/// <summary>One clip that was played, and when.</summary>
public readonly record struct PlayedClip(string Name, float Volume, int Frame);

/// <summary>The headless host's sound: nothing is heard, every clip played and the music's state are recorded.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<PlayedClip> m_Played = [];
    private readonly List<string> m_MusicStarted = [];

    public IReadOnlyList<PlayedClip> Played => m_Played;

    /// <summary>The music track playing (paused or not), or null.</summary>
    public string? Music { get; private set; }

    public float MusicVolume { get; private set; }

    public bool MusicPaused { get; private set; }

    /// <summary>Every music track started, in order.</summary>
    public IReadOnlyList<string> MusicStarted => m_MusicStarted;

    public void Play(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        m_Played.Add(new PlayedClip(clip.Name, volume, Timing.Time.FrameCount));
    }

    public void PlayMusic(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Music = clip.Name;
        MusicVolume = volume;
        MusicPaused = false;
        m_MusicStarted.Add(clip.Name);
    }

    public void SetMusicVolume(float volume) => MusicVolume = volume;

    public void PauseMusic(bool paused) => MusicPaused = paused;

    public void StopMusic()
    {
        Music = null;
        MusicPaused = false;
    }

    public void Clear() => m_Played.Clear();
}
