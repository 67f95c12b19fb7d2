using Korvalis.Core;
using Korvalis.Engine;
using Korvalis.Engine.Content;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.Timing;
using Korvalis.Profile;

namespace Korvalis.Services;

/// <summary>
/// The music: a calm loop in the menu and a livelier one in play. A scene change fades the
/// playing loop out and the new one in; the loop follows the music volume and the sound switch
/// (switched off, the music stops; on again, it fades back in), and holds while the game is
/// paused. It plays under the effects: at full music volume a loop is heard at <see cref="Mix"/>.
/// </summary>
/// <remarks>Fades run in real time, so they go on while the game is paused. Main thread only.</remarks>
public sealed class MusicPlayer : Singleton<MusicPlayer>
{
    public const string MenuTrack = "music_menu";
    public const string PlayTrack = "music_play";

    /// <summary>Seconds for a loop to fade out or in.</summary>
    public const float FadeSeconds = 0.8f;

    /// <summary>Loudness of the music at full music volume, against 1 for the effects' source.</summary>
    public const float Mix = 0.6f;

    private AudioClip? m_Wanted;
    private AudioClip? m_Playing;
    private float m_Fade;
    private bool m_Paused;

    /// <summary>The loop heard now (fading or not), or null.</summary>
    public string? Playing => m_Playing?.Name;

    /// <summary>The loop the current scene asks for, or null.</summary>
    public string? Wanted => m_Wanted?.Name;

    public override void Init()
    {
        SceneManager.SceneLoaded += OnSceneLoaded;
        OnSceneLoaded(SceneManager.ActiveSceneName);
    }

    protected override void OnDestroy() => SceneManager.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(string? scene)
    {
        string? track = scene switch
        {
            "Menu" => MenuTrack,
            "Game" => PlayTrack,
            _ => null,
        };
        m_Wanted = track is null ? null : ResourceHelper.LoadObject<AudioClip>("Sounds/" + track);
    }

    protected override void Update()
    {
        var device = Runtime.Current.AudioDevice;
        bool on = SoundManager.Instance?.IsOnSound ?? false;
        if (!on)
        {
            if (m_Playing is not null)
                device.StopMusic();
            m_Playing = null;
            m_Fade = 0f;
            return;
        }
        float step = Time.UnscaledDeltaTime / FadeSeconds;
        if (m_Playing != m_Wanted)
        {
            m_Fade -= step;
            if (m_Fade <= 0f || m_Playing is null)
            {
                m_Fade = 0f;
                if (m_Playing is not null)
                    device.StopMusic();
                m_Playing = m_Wanted;
                m_Paused = false;
                if (m_Playing is not null)
                    device.PlayMusic(m_Playing, 0f);
            }
        }
        else if (m_Playing is not null)
        {
            m_Fade = MathF.Min(1f, m_Fade + step);
        }
        if (m_Playing is null)
            return;
        bool paused = Time.TimeScale == 0f;
        if (paused != m_Paused)
        {
            m_Paused = paused;
            device.PauseMusic(paused);
        }
        device.SetMusicVolume(m_Fade * Mix * ComfortOptions.MusicVolume / 100f);
    }
}
