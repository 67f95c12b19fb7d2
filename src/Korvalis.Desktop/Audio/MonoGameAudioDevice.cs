using Korvalis.Engine.Audio;
using Korvalis.Engine.Content;
using Korvalis.Engine.Logging;
using Microsoft.Xna.Framework.Audio;

namespace Korvalis.Desktop.Audio;

/// <summary>
/// Plays clips through MonoGame's sound effects: each clip's WAV file is read once, and
/// every play is a new voice, so clips overlap. The music is one looping instance of its clip. Without a sound device the game stays
/// silent and says so once in the log; a clip that cannot be read is logged once and skipped.
/// </summary>
public sealed class MonoGameAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<string, SoundEffect?> m_Effects = new(StringComparer.Ordinal);
    private bool m_Silent;
    private SoundEffectInstance? m_Music;

    /// <summary>Whether sound output was given up because there is no sound device.</summary>
    public bool IsSilent => m_Silent;

    public void Play(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (m_Silent)
            return;
        try
        {
            var effect = Get(clip);
            effect?.Play(Math.Clamp(volume, 0f, 1f), 0f, 0f);
        }
        catch (NoAudioHardwareException)
        {
            m_Silent = true;
            Log.Warning("No sound device: the game runs silent.");
        }
    }

    public void PlayMusic(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        StopMusic();
        if (m_Silent)
            return;
        try
        {
            m_Music = Get(clip)?.CreateInstance();
            if (m_Music is null)
                return;
            m_Music.IsLooped = true;
            m_Music.Volume = Math.Clamp(volume, 0f, 1f);
            m_Music.Play();
        }
        catch (NoAudioHardwareException)
        {
            m_Silent = true;
            m_Music = null;
            Log.Warning("No sound device: the game runs silent.");
        }
    }

    public void SetMusicVolume(float volume)
    {
        if (m_Music is not null)
            m_Music.Volume = Math.Clamp(volume, 0f, 1f);
    }

    public void PauseMusic(bool paused)
    {
        if (m_Music is null)
            return;
        if (paused && m_Music.State == SoundState.Playing)
            m_Music.Pause();
        else if (!paused && m_Music.State == SoundState.Paused)
            m_Music.Resume();
    }

    public void StopMusic()
    {
        m_Music?.Stop();
        m_Music?.Dispose();
        m_Music = null;
    }

    private SoundEffect? Get(AudioClip clip)
    {
        if (m_Effects.TryGetValue(clip.FilePath, out var effect))
            return effect;
        try
        {
            using var stream = File.OpenRead(clip.FilePath);
            effect = SoundEffect.FromStream(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            Log.Error("can't load sound : " + clip.Name + " (" + e.Message + ")");
            effect = null;
        }
        m_Effects[clip.FilePath] = effect;
        return effect;
    }

    public void Dispose()
    {
        StopMusic();
        foreach (var effect in m_Effects.Values)
            effect?.Dispose();
        m_Effects.Clear();
    }
}
