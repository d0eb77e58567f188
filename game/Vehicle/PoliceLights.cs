/*
 * Runs a flashing light bar and its siren from one switch, activeLight. While it is on, Update
 * counts timer down, steps lightNum through 1 to 12 and sets the lamps from PhaseOf. While it is
 * off, the lamps are held dark and the siren is muted.
 */
using Kerbside.Engine.Audio;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Replays;

namespace Kerbside.Game.Vehicle;

/// <summary>A light bar with a siren on a vehicle: red, dark, red, dark, blue, dark, blue, then a pause, over and over.</summary>
public sealed class PoliceLights : Component
{
    /// <summary>Phases in one round of the sequence.</summary>
    public const int Phases = 12;

    public bool activeLight = true;
    /// <summary>Speed of the sequence: each phase lasts 1 / time seconds.</summary>
    public float time = 20f;
    public AudioSource? policeAudioSource;
    public AudioClip[] policeAudioClips = [];
    public Light[] RedLights = [];
    public Light[] BlueLights = [];
    public float timer;
    /// <summary>
    /// Starts at 0, a hold phase; with timer also at 0, the first active frame moves straight to
    /// phase 1, red.
    /// </summary>
    public int lightNum;

    /// <summary>What the lamps show in a phase.</summary>
    public static LightBarPhase PhaseOf(int lightNum) => lightNum switch
    {
        1 or 3 => LightBarPhase.Red,
        5 or 7 => LightBarPhase.Blue,
        2 or 4 or 6 or 8 => LightBarPhase.Dark,
        _ => LightBarPhase.Hold,
    };

    protected override void OnCreate()
    {
        if (policeAudioClips.Length == 0 || policeAudioSource == null) return;
        policeAudioSource.Clip = RandomClip();
        policeAudioSource.Play();
    }

    protected override void Update()
    {
        if (activeLight)
        {
            // At the default time of 20 a phase lasts 0.05 s and a round 0.6 s. A frame advances
            // one phase at most, so long frames slow the sequence.
            timer = MathF.Max(0f, timer - Time.DeltaTime * time);
            if (timer <= 0f)
            {
                lightNum = lightNum >= Phases ? 1 : lightNum + 1;
                timer = 1f;
            }
            if (policeAudioSource != null)
            {
                policeAudioSource.Mute = false;
                if (!policeAudioSource.IsPlaying) policeAudioSource.Play();
            }
            // Hold has no case: phases 9 to 12 keep the darkness set by phase 8.
            switch (PhaseOf(lightNum))
            {
                case LightBarPhase.Red: SetLamps(red: true, blue: false); break;
                case LightBarPhase.Blue: SetLamps(red: false, blue: true); break;
                case LightBarPhase.Dark: SetLamps(red: false, blue: false); break;
            }
        }
        else
        {
            // The Mute test makes this run once per switch-off, so a new clip is drawn once rather
            // than every frame.
            if (policeAudioSource is { Mute: false } siren)
            {
                if (policeAudioClips.Length > 0) siren.Clip = RandomClip();
                siren.Mute = true;
            }
            SetLamps(red: false, blue: false);
        }
    }

    /// <summary>
    /// Needs a non-empty clip array; both callers check the length first.
    /// </summary>
    private AudioClip RandomClip() => policeAudioClips[RunRandom.For(Engine).Draws.Next(policeAudioClips.Length)];

    private void SetLamps(bool red, bool blue)
    {
        for (int i = 0; i < RedLights.Length; i++) if (RedLights[i] != null) RedLights[i].Enabled = red;
        for (int i = 0; i < BlueLights.Length; i++) if (BlueLights[i] != null) BlueLights[i].Enabled = blue;
    }
}
