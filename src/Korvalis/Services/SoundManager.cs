using System.Collections;
using Korvalis.Core;
using Korvalis.Engine.Audio;
using Korvalis.Engine.Content;
using Korvalis.Engine.Routines;
using Korvalis.Profile;

namespace Korvalis.Services;

/// <summary>
/// Plays the game's sound effects through one audio source, honours the player's sound
/// option and effects volume (<see cref="ComfortOptions.EffectsVolume"/>) and caps how many ball-on-brick sounds overlap. Each clip that starts is counted in
/// <see cref="playing"/> until its length has passed in game time, so a pause keeps it counted.
/// </summary>
/// <remarks>Main thread only. The counting routines run on the service's own object, which
/// survives scene loads.</remarks>
public sealed class SoundManager : Singleton<SoundManager>
{
    /// <summary>Ball-on-brick sounds are admitted while at most this many clips are counted.</summary>
    public const int MAX_PLAYING = 15;

    /// <summary>Every clip plays at half the source's volume.</summary>
    public const float VolumeScale = 0.5f;

    private AudioSource? m_AudioSource;
    private AudioClip? m_FxBall;
    private AudioClip? m_FxBar;
    private AudioClip? m_BtnPositive;
    private AudioClip? m_BtnNegative;
    private AudioClip? m_Reward;
    private AudioClip? m_Clear;
    private AudioClip? m_Fail;
    private AudioClip? m_Blast;
    private AudioClip? m_Laser;
    private AudioClip? m_Reveal;
    private AudioClip? m_Hold;
    private AudioClip? m_Power;
    private AudioClip? m_Penalty;

    /// <summary>The sound option; nothing plays while it is false.</summary>
    public bool IsOnSound { get; set; }

    /// <summary>Clips started and not yet at their end.</summary>
    public int playing { get; private set; }

    /// <summary>Adds the audio source to the service's object and loads the clips.</summary>
    public override void Init()
    {
        m_AudioSource = GameObject.AddComponent<AudioSource>();
        m_FxBall = Load("pong");
        m_FxBar = Load("ping");
        m_BtnPositive = Load("btn1");
        m_BtnNegative = Load("btn2");
        m_Reward = Load("reward");
        m_Clear = Load("success");
        m_Fail = Load("fail");
        m_Blast = Load("blast");
        m_Laser = Load("laser");
        m_Reveal = Load("reveal");
        m_Hold = Load("hold");
        m_Power = Load("power");
        m_Penalty = Load("penalty");
    }

    /// <summary>Ball hits a brick: skipped while more than <see cref="MAX_PLAYING"/> clips are counted.</summary>
    public void PlayBall() => PlayIfFew(m_FxBall);

    public void PlayBar() => PlayIfOn(m_FxBar);

    public void PlayBtnPositive() => PlayIfOn(m_BtnPositive);

    public void PlayBtnNegative() => PlayIfOn(m_BtnNegative);

    public void PlayReward() => PlayIfOn(m_Reward);

    public void PlayClear() => PlayIfOn(m_Clear);

    public void PlayFail() => PlayIfOn(m_Fail);

    /// <summary>An explosive brick goes off.</summary>
    public void PlayBlast() => PlayIfOn(m_Blast);

    /// <summary>The laser bar fires; like ball-on-brick sounds, skipped while many clips play.</summary>
    public void PlayLaser() => PlayIfFew(m_Laser);

    /// <summary>A hidden brick shows.</summary>
    public void PlayReveal() => PlayIfOn(m_Reveal);

    /// <summary>The catching bar holds a ball.</summary>
    public void PlayHold() => PlayIfOn(m_Hold);

    /// <summary>A power item is caught.</summary>
    public void PlayPower() => PlayIfOn(m_Power);

    /// <summary>A penalty item is caught.</summary>
    public void PlayPenalty() => PlayIfOn(m_Penalty);

    private static AudioClip? Load(string name) => ResourceHelper.LoadObject<AudioClip>("Sounds/" + name);

    private void PlayIfOn(AudioClip? clip)
    {
        if (IsOnSound)
            Play(clip);
    }

    /// <summary>A sound that comes in floods (hits, shots): played only while few clips are counted.</summary>
    private void PlayIfFew(AudioClip? clip)
    {
        if (IsOnSound && playing <= MAX_PLAYING)
            Play(clip);
    }

    /// <summary>A clip that could not be loaded plays nothing and is not counted.</summary>
    private void Play(AudioClip? clip)
    {
        if (clip is null || m_AudioSource is null)
            return;
        StartCoroutine(PlayAndCount(m_AudioSource, clip));
    }

    private IEnumerator PlayAndCount(AudioSource source, AudioClip clip)
    {
        playing++;
        source.PlayOneShot(clip, VolumeScale * ComfortOptions.EffectsVolume / 100f);
        yield return new WaitForSeconds(clip.Length);
        playing--;
    }
}
