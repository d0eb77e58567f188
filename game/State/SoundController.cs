using Kerbside.Engine.Audio;
using Kerbside.Engine.Objects;

namespace Kerbside.Game.State;

/// <summary>
/// Plays the short interface and event sounds of a scene on one UI sound source, one at a time.
/// Every scene brings its own; the newest one is reached through <see cref="Static"/>.
/// </summary>
public sealed class SoundController : Component
{
    /// <summary>The registered controller of the current scene.</summary>
    public static SoundController? Static;

    /// <summary>Button click; also used for the stars.</summary>
    public AudioClip? BtnSound;
    /// <summary>Back step and every scene exit.</summary>
    public AudioClip? BackSound;
    public AudioClip? EngineSound;
    public AudioClip? LevComptSound;
    public AudioClip? HornSound;
    public AudioClip? CheckPointSound;

    /// <summary>Entry 0 is the UI sound source; further entries are scene content the controller leaves alone.</summary>
    public AudioSource[] audioSources = [];

    private AudioSource? UiSource => audioSources.Length > 0 ? audioSources[0] : null;

    protected override void Start() => Static = this;

    protected override void OnDestroy()
    {
        if (Static == this) Static = null;
    }

    public void PlayButtonClickSound() => StopThenPlay(BtnSound);

    public void playBackSound() => StopThenPlay(BackSound);

    public void playOnCheckPointSound() => StopThenPlay(CheckPointSound);

    public void PlayLevlComptSound() => swithAudioSources(LevComptSound);

    public void PlayStartEngineSound() => swithAudioSources(EngineSound);

    public void PlayHornSound() => swithAudioSources(HornSound);

    public void PlayStarsSound() => swithAudioSources(BtnSound);

    /// <summary>
    /// Plays the clip once from its beginning on the UI source, cutting whatever it played; dropped while the
    /// listener is paused or the sound switch ("VSound") is off.
    /// </summary>
    public void swithAudioSources(AudioClip? clip)
    {
        var source = UiSource;
        if (source == null || Engine.Audio.ListenerPaused || Engine.Preferences.GetInt(PrefKeys.VSound) != PrefKeys.SwitchOn) return;
        if (source.IsPlaying) source.Stop();
        if (clip == null) return;
        source.Loop = false;
        source.Clip = clip;
        source.Play();
    }

    // Clicks, back steps and checkpoints cut a playing sound even when they are not heard themselves.
    private void StopThenPlay(AudioClip? clip)
    {
        UiSource?.Stop();
        swithAudioSources(clip);
    }
}
