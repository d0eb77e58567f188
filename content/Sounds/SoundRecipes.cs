/*
 * Synthesises each game sound from oscillators and seeded noise, and returns it as an AudioClip
 * named by its GameSounds constant. GameSounds wraps these methods in lazy factories and may run
 * them in parallel, which works because they share only constants. A recipe builds Signal layers,
 * filters and shapes them, mixes, normalises and converts. Calls such as Add, Shape, Filter and
 * Normalize change the signal they are called on, so their order matters. Looping sounds need an
 * end that meets the start, reached through whole cycles, ToLoop, ProcessLooped or wrapped Add;
 * one-shots instead die away or fade out.
 */
using Kerbside.Engine.Audio.Synthesis;
using Kerbside.Engine.Audio;

namespace Kerbside.Content.Sounds;

/// <summary>How each of the game's sounds is made. Every recipe is deterministic and takes milliseconds.</summary>
internal static class SoundRecipes
{
    private const int Rate = Signal.DefaultRate;

    // ---- engine loops: exactly one second, every partial a whole number of cycles, so they loop seamlessly ----

    public static AudioClip EngineIdle() => EngineLoop(GameSounds.EngineIdle, firing: 36, harmonics: 18, falloff: 1.35f, rasp: 0.18f, corner: 650f, seed: 11);

    /// <summary>
    /// Brighter than idle: faster firing, more harmonics, a gentler falloff, more noise and a
    /// higher corner. Firing has to be even, because EngineLoop halves it as an integer.
    /// </summary>
    public static AudioClip EngineLow() => EngineLoop(GameSounds.EngineLow, firing: 50, harmonics: 22, falloff: 1.1f, rasp: 0.28f, corner: 1100f, seed: 23);

    public static AudioClip EngineHigh() => EngineLoop(GameSounds.EngineHigh, firing: 70, harmonics: 26, falloff: 0.9f, rasp: 0.38f, corner: 2100f, seed: 37);

    /// <summary>
    /// A four-stroke engine at a steady speed: the firing frequency and its harmonics, half-order components from
    /// uneven cylinders, and combustion noise pulsing with every firing.
    /// </summary>
    private static AudioClip EngineLoop(string name, int firing, int harmonics, float falloff, float rasp, float corner, uint seed)
    {
        const float seconds = 1f;
        int half = firing / 2; // whole hertz, so the loop holds whole cycles of everything
        // Two partials for each harmonic, at multiples of half. Idle has 36 of them on 18 Hz, so
        // the top one lies at 648 Hz.
        var amps = new float[harmonics * 2];
        for (int k = 1; k <= amps.Length; k++)
        {
            bool firingOrder = k % 2 == 0;
            float order = k / 2f;
            // Half orders get 0.22 of the weight, then both kinds fall with order. At idle k = 1
            // gives 0.22 / 0.5^1.35, about 0.56, against 1 for k = 2.
            amps[k - 1] = (firingOrder ? 1f : 0.22f) / MathF.Pow(order, falloff);
        }
        var tone = Oscillator.Harmonics(_ => half, seconds, amps, seed, Rate);

        // Combustion noise: loop-safe noise, shaped by a pulse at the firing rate.
        var noise = Noise.Pink(seconds + 0.05f, seed + 1, Rate).ToLoop(0.05f);
        // ProcessLooped is used after the loop is closed, since a filter starting from rest would
        // sound different at the start than at the end and click at the join.
        new Biquad(BiquadKind.BandPass, corner * 0.8f, Rate, 0.8f).ProcessLooped(noise);
        var pulse = Signal.Silence(seconds, Rate);
        for (int i = 0; i < pulse.Length; i++)
        {
            float ph = (float)(i * (double)firing / Rate % 1.0);
            // The sixth power narrows each pulse: 1 in the middle of a firing, only 0.125 at a
            // quarter of the way.
            pulse.Samples[i] = MathF.Pow(MathF.Sin(MathF.PI * ph), 6f);
        }
        noise.Multiply(pulse).Normalize(1f);

        // Both layers peak at 1 by now, so rasp is directly the noise level relative to the tone.
        var mix = tone.Normalize(1f).Add(noise, rasp);
        new Biquad(BiquadKind.LowPass, corner, Rate, 0.9f).ProcessLooped(mix);
        new Biquad(BiquadKind.HighPass, 25f, Rate).ProcessLooped(mix);
        // Normalising before the soft clip gives each engine the same drive; the level is settled
        // afterwards.
        return mix.RemoveOffset().Normalize(0.8f).SoftClip(1.4f).Scale(0.85f).ToClip(name);
    }

    // ---- tyres and surfaces ----

    public static AudioClip TyreScreech()
    {
        // The layers are 0.1 s longer than the clip, and ToLoop(0.1f) uses up that extra in
        // closing the loop. It is needed because 7 Hz over 1.5 s is 10.5 wobbles, not a whole
        // number.
        const float seconds = 1.5f;
        var squeal = Oscillator.Modulated(Waveform.Sine, t => 1180f + 45f * MathF.Sin(2 * MathF.PI * 7f * t) + 25f * MathF.Sin(2 * MathF.PI * 2.3f * t), seconds + 0.1f, Rate);
        var over = Oscillator.Modulated(Waveform.Triangle, t => 2360f + 90f * MathF.Sin(2 * MathF.PI * 7f * t), seconds + 0.1f, Rate, 0.35f);
        var hiss = Noise.White(seconds + 0.1f, 5, Rate).Filter(new Biquad(BiquadKind.BandPass, 2600f, Rate, 1.6f)).Normalize(0.5f);
        var flutter = Noise.Brown(seconds + 0.1f, 6, Rate).Normalize(0.35f);
        var mix = squeal.Add(over).Add(hiss);
        // Flutter peaks at 0.35, so the gain stays between 0.45 and 1.15.
        for (int i = 0; i < mix.Length; i++) mix.Samples[i] *= 0.8f + flutter.Samples[i];
        return mix.ToLoop(0.1f).Normalize(0.7f).ToClip(GameSounds.TyreScreech);
    }

    public static AudioClip TyreRoll()
    {
        // 1.08 s less the 0.08 s overlap leaves one second; the filters run afterwards in looped
        // form.
        var rumble = Noise.Brown(1.08f, 41, Rate).Add(Noise.Pink(1.08f, 42, Rate), 0.25f).ToLoop(0.08f);
        new Biquad(BiquadKind.LowPass, 420f, Rate).ProcessLooped(rumble);
        new Biquad(BiquadKind.HighPass, 40f, Rate).ProcessLooped(rumble);
        return rumble.RemoveOffset().Normalize(0.6f).ToClip(GameSounds.TyreRoll);
    }

    public static AudioClip Gravel()
    {
        const float seconds = 1.08f;
        var bed = Noise.Pink(seconds, 51, Rate).Filter(new Biquad(BiquadKind.BandPass, 1500f, Rate, 0.9f)).Normalize(0.35f);
        var rng = new NoiseRandom(52);
        var grit = Signal.Silence(seconds, Rate);
        for (int n = 0; n < 140; n++)
        {
            // The three random draws for a tick, time, pitch and level, come in this order;
            // changing the order or number of draws changes the whole sound.
            float at = (float)(rng.NextUnit() * seconds);
            float f = 900f + (float)rng.NextUnit() * 2600f;
            var tick = Oscillator.Tone(Waveform.Sine, f, 0.012f, Rate, 0.3f + 0.5f * (float)rng.NextUnit()).Shape(Envelope.Pluck(0.012f, 0.0005f));
            grit.Add(tick, 1f, at, wrap: true);
        }
        return bed.Add(grit).ToLoop(0.08f).Normalize(0.6f).ToClip(GameSounds.Gravel);
    }

    public static AudioClip Grass()
    {
        var swish = Noise.Pink(1.08f, 56, Rate).ToLoop(0.08f);
        new Biquad(BiquadKind.BandPass, 2400f, Rate, 0.6f).ProcessLooped(swish);
        var thump = Noise.Brown(1.08f, 57, Rate).ToLoop(0.08f);
        new Biquad(BiquadKind.LowPass, 180f, Rate).ProcessLooped(thump);
        return swish.Normalize(0.5f).Add(thump.RemoveOffset().Normalize(0.4f)).Normalize(0.55f).ToClip(GameSounds.Grass);
    }

    public static AudioClip DirtSkid()
    {
        const float seconds = 1.1f;
        var scrape = Noise.White(seconds, 58, Rate).Filter(new Biquad(BiquadKind.BandPass, 900f, Rate, 0.7f)).Normalize(0.6f);
        var rng = new NoiseRandom(59);
        var stones = Signal.Silence(seconds, Rate);
        // 220 stones in 1.1 s are about 200 a second, denser than the gravel's 130, and they are
        // pitched lower, 600 to 2400 Hz.
        for (int n = 0; n < 220; n++)
        {
            float at = (float)(rng.NextUnit() * seconds);
            var tick = Oscillator.Tone(Waveform.Sine, 600f + (float)rng.NextUnit() * 1800f, 0.015f, Rate, 0.2f + 0.4f * (float)rng.NextUnit()).Shape(Envelope.Pluck(0.015f, 0.0005f));
            stones.Add(tick, 1f, at, wrap: true);
        }
        return scrape.Add(stones).ToLoop(0.1f).Normalize(0.65f).ToClip(GameSounds.DirtSkid);
    }

    // ---- vehicle events ----

    public static AudioClip Boost()
    {
        const float seconds = 1.4f;
        var air = Noise.White(seconds, 61, Rate);
        var band = new Biquad(BiquadKind.BandPass, 400f, Rate, 1.4f);
        for (int i = 0; i < air.Length; i++)
        {
            // Retunes every 64 samples rather than at each one. The centre rises evenly in octaves
            // from 400 Hz towards 3200 Hz, passing about 1131 Hz halfway.
            if (i % 64 == 0) band.SetFrequency(400f * MathF.Pow(8f, (float)i / air.Length));
            air.Samples[i] = band.Process(air.Samples[i]);
        }
        air.Normalize(0.6f);
        var whine = Oscillator.Sweep(Waveform.Saw, 110f, 440f, seconds, Rate, 0.5f).Filter(new Biquad(BiquadKind.LowPass, 1800f, Rate));
        // Attack, decay, hold and release add up to 1.36 s, so the sound has died before its 1.4 s
        // end.
        return air.Add(whine).Shape(new Envelope(0.06f, 0.2f, 0.8f, 0.6f, hold: 0.5f)).Normalize(0.8f).ToClip(GameSounds.Boost);
    }

    public static AudioClip Horn()
    {
        const float seconds = 0.9f;
        var a = Oscillator.Tone(Waveform.Saw, 415f, seconds, Rate);
        var b = Oscillator.Tone(Waveform.Saw, 523f, seconds, Rate, 0.9f, 0.3f);
        var mix = a.Add(b).Filter(new Biquad(BiquadKind.LowPass, 2600f, Rate)).Filter(new Biquad(BiquadKind.Peak, 1500f, Rate, 1.2f, 6f));
        // Clipped before shaping, so the tone keeps the same bite through the attack and release;
        // the second Normalize then sets the level.
        return mix.Normalize(0.7f).SoftClip(2.2f).Shape(new Envelope(0.015f, 0.05f, 0.9f, 0.09f, hold: 0.72f)).Normalize(0.8f).ToClip(GameSounds.Horn);
    }

    public static AudioClip Crash()
    {
        const float seconds = 1.5f;
        var thump = Oscillator.Sweep(Waveform.Sine, 120f, 35f, 0.35f, Rate).Shape(Envelope.Pluck(0.35f));
        var burst = Noise.White(seconds, 71, Rate).Filter(new Biquad(BiquadKind.LowPass, 3200f, Rate)).Shape(Envelope.Pluck(0.45f, 0.001f));
        var metal = Signal.Silence(seconds, Rate);
        float[] partials = { 523f, 1231f, 1873f, 2911f, 3650f };
        for (int k = 0; k < partials.Length; k++)
        {
            // Higher partials start weaker and die sooner: gain goes from 0.5 to about 0.17, decay
            // from 1.1 s to 0.5 s.
            metal.Add(Oscillator.Tone(Waveform.Sine, partials[k], 1.2f, Rate, 0.5f / (1 + k * 0.5f)).Shape(Envelope.Pluck(1.1f - k * 0.15f)), 1f, 0.01f);
        }
        var rng = new NoiseRandom(72);
        var debris = Signal.Silence(seconds, Rate);
        for (int n = 0; n < 40; n++)
        {
            // Squaring crowds the debris towards the impact: a draw of 0.5 lands at 0.325 s and
            // not at 0.6 s. Times stay under 1.15 s, which keeps the gain below positive.
            float at = 0.05f + MathF.Pow((float)rng.NextUnit(), 2f) * 1.1f;
            var bit = Noise.White(0.02f, 73 + (uint)n, Rate).Filter(new Biquad(BiquadKind.BandPass, 1500f + (float)rng.NextUnit() * 4000f, Rate, 3f)).Shape(Envelope.Pluck(0.02f, 0.0005f));
            debris.Add(bit, 1.5f * (1.2f - at), at);
        }
        return burst.Add(thump, 1.4f).Add(metal, 0.6f).Add(debris).SoftClip(1.5f).Normalize(0.9f).FadeOut(0.05f).ToClip(GameSounds.Crash);
    }

    public static AudioClip Siren()
    {
        // Two full wails in three seconds: the phase comes round to where it started, so the loop is seamless.
        const float seconds = 3f;
        // Sweeps 600 to 1300 Hz, starting at the bottom because of the quarter-turn offset. The
        // average of 950 Hz over 3 s makes 2850 whole cycles.
        Func<float, float> wail = t => 950f + 350f * MathF.Sin(2 * MathF.PI * t / 1.5f - MathF.PI / 2);
        var tone = Oscillator.Modulated(Waveform.Triangle, wail, seconds, Rate, 0.8f).Add(Oscillator.Modulated(Waveform.Square, wail, seconds, Rate, 0.15f));
        new Biquad(BiquadKind.LowPass, 3200f, Rate).ProcessLooped(tone);
        return tone.Normalize(0.7f).ToClip(GameSounds.Siren);
    }

    public static AudioClip SirenYelp()
    {
        // The fast sweep: five rises a second, the frequency's average whole in hertz, so the loop closes.
        const float seconds = 2f;
        Func<float, float> yelp = t => 1000f + 380f * MathF.Sin(2 * MathF.PI * 5f * t);
        var tone = Oscillator.Modulated(Waveform.Triangle, yelp, seconds, Rate, 0.8f).Add(Oscillator.Modulated(Waveform.Square, yelp, seconds, Rate, 0.15f));
        new Biquad(BiquadKind.LowPass, 3200f, Rate).ProcessLooped(tone);
        return tone.Normalize(0.7f).ToClip(GameSounds.SirenYelp);
    }

    public static AudioClip GearChange()
    {
        const float seconds = 0.32f;
        var clunk = Oscillator.Tone(Waveform.Sine, 95f, 0.12f, Rate).Shape(Envelope.Pluck(0.1f));
        var knock = Noise.White(0.06f, 81, Rate).Filter(new Biquad(BiquadKind.BandPass, 850f, Rate, 2f)).Shape(Envelope.Pluck(0.05f, 0.0005f));
        var puff = Noise.White(0.25f, 82, Rate).Filter(new Biquad(BiquadKind.HighPass, 2200f, Rate)).Shape(new Envelope(0.02f, 0.05f, 0.5f, 0.15f));
        var mix = Signal.Silence(seconds, Rate).Add(clunk).Add(knock, 1.2f).Add(puff, 0.25f, 0.05f);
        return mix.Normalize(0.8f).FadeOut(0.02f).ToClip(GameSounds.GearChange);
    }

    public static AudioClip EngineStart()
    {
        const float seconds = 2.3f, catches = 0.85f;
        // Starter motor: a whirring tone chopped by the compression strokes.
        var starter = Oscillator.Tone(Waveform.Saw, 165f, catches + 0.05f, Rate, 0.6f).Filter(new Biquad(BiquadKind.LowPass, 1400f, Rate));
        // The 13 Hz chop moves the level between 0.1 and 1. The two clamps fade the starter in
        // over 1/30 s and out between 0.85 and 0.9 s, overlapping the engine's entry.
        starter.Shape(t => (0.55f + 0.45f * MathF.Sin(2 * MathF.PI * 13f * t)) * Math.Clamp((catches + 0.05f - t) * 20f, 0f, 1f) * Math.Clamp(t * 30f, 0f, 1f));
        // The engine catches, flares and settles to idle.
        Func<float, float> firing = t =>
        {
            float x = t - catches;
            // Not heard: the shape applied to run below is 0 until the engine catches.
            if (x <= 0) return 20f;
            // Rises from 20 to 75 Hz in a quarter second, then decays towards 36 Hz, EngineIdle's
            // firing rate. Both branches give 75 at x = 0.25, so the pitch does not jump.
            float flare = x < 0.25f ? 20f + 55f * (x / 0.25f) : 36f + 39f * MathF.Exp(-(x - 0.25f) / 0.3f);
            // Harmonics takes the half-order frequency as its base, as in EngineLoop.
            return flare / 2f;
        };
        var amps = new float[36];
        for (int k = 1; k <= amps.Length; k++) amps[k - 1] = (k % 2 == 0 ? 1f : 0.22f) / MathF.Pow(k / 2f, 1.2f);
        var run = Oscillator.Harmonics(firing, seconds, amps, 91, Rate).Filter(new Biquad(BiquadKind.LowPass, 1200f, Rate));
        run.Shape(t => Math.Clamp((t - catches) * 12f, 0f, 1f));
        var mix = Signal.Silence(seconds, Rate).Add(starter.Normalize(0.6f)).Add(run.Normalize(0.8f));
        return mix.SoftClip(1.3f).Normalize(0.85f).FadeOut(0.25f).ToClip(GameSounds.EngineStart);
    }

    // ---- interface ----

    public static AudioClip Click()
    {
        var body = Oscillator.Tone(Waveform.Sine, 2200f, 0.06f, Rate).Shape(Envelope.Pluck(0.04f, 0.001f));
        var low = Oscillator.Tone(Waveform.Sine, 1100f, 0.06f, Rate, 0.5f).Shape(Envelope.Pluck(0.05f, 0.001f));
        var tick = Noise.White(0.004f, 101, Rate).Filter(new Biquad(BiquadKind.HighPass, 3000f, Rate));
        return body.Add(low).Add(tick, 0.4f).Normalize(0.7f).ToClip(GameSounds.Click);
    }

    public static AudioClip Back()
    {
        var first = Oscillator.Tone(Waveform.Triangle, 880f, 0.08f, Rate).Shape(Envelope.Pluck(0.075f, 0.002f));
        var second = Oscillator.Tone(Waveform.Triangle, 587.3f, 0.09f, Rate).Shape(Envelope.Pluck(0.085f, 0.002f));
        // The second, lower tone enters as the first dies, and ends at 0.165 s, inside the buffer.
        return Signal.Silence(0.17f, Rate).Add(first).Add(second, 1f, 0.075f).Normalize(0.65f).ToClip(GameSounds.Back);
    }

    public static AudioClip Checkpoint()
    {
        var chime = Signal.Silence(1.2f, Rate);
        chime.Add(Bell(1318.5f, 1f), 1f, 0f);
        chime.Add(Bell(1760f, 1f), 0.9f, 0.09f);
        return chime.Normalize(0.7f).FadeOut(0.05f).ToClip(GameSounds.Checkpoint);
    }

    /// <summary>A struck bell: a few inharmonic partials, the higher ones dying sooner.</summary>
    private static Signal Bell(float frequency, float length)
    {
        float[] ratios = { 1f, 2f, 2.76f, 5.4f };
        float[] gains = { 1f, 0.45f, 0.3f, 0.12f };
        var bell = Signal.Silence(length, Rate);
        for (int k = 0; k < ratios.Length; k++)
        {
            // Decay shrinks with k: for a length of 1 s the four partials get about 1, 0.56, 0.38
            // and 0.29 s.
            bell.Add(Oscillator.Tone(Waveform.Sine, frequency * ratios[k], length, Rate, gains[k]).Shape(Envelope.Pluck(length / (1 + k * 0.8f), 0.001f)));
        }
        return bell;
    }

    public static AudioClip LevelComplete()
    {
        const float seconds = 2.6f;
        var song = Signal.Silence(seconds, Rate);
        float[] run = { Note(72), Note(76), Note(79), Note(84) };
        // Notes overlap: one starts every 0.14 s but each lasts 0.4 s, and the chord joins at 0.6
        // s.
        for (int i = 0; i < run.Length; i++) song.Add(Lead(run[i], 0.4f), 0.8f, i * 0.14f);
        float[] chord = { Note(60), Note(64), Note(67), Note(72), Note(76) };
        foreach (var f in chord)
        {
            var pad = Oscillator.Tone(Waveform.Triangle, f, 1.9f, Rate, 0.35f).Add(Oscillator.Tone(Waveform.Saw, f * 1.003f, 1.9f, Rate, 0.12f));
            pad.Filter(new Biquad(BiquadKind.LowPass, 2400f, Rate)).Shape(new Envelope(0.03f, 0.3f, 0.7f, 0.9f, hold: 0.6f));
            song.Add(pad, 1f, 0.6f);
        }
        for (int i = 0; i < 6; i++) song.Add(Bell(Note(88 + (i % 3) * 4), 0.5f), 0.18f, 0.62f + i * 0.08f);
        return song.SoftClip(1.2f).Normalize(0.8f).FadeOut(0.1f).ToClip(GameSounds.LevelComplete);
    }

    private static Signal Lead(float frequency, float length)
    {
        var s = Oscillator.Tone(Waveform.Square, frequency, length, Rate, 0.5f).Add(Oscillator.Tone(Waveform.Sine, frequency * 2f, length, Rate, 0.2f));
        return s.Filter(new Biquad(BiquadKind.LowPass, 3000f, Rate)).Shape(Envelope.Pluck(length, 0.005f));
    }

    // ---- music ----

    /// <summary>
    /// Four bars at 96 beats a minute over C major 7, A minor 7, F major 7 and G: a soft pad, a bass, a plucked
    /// arpeggio and light percussion. Every note is written round the end of the loop, so it repeats seamlessly.
    /// </summary>
    public static AudioClip MenuMusic()
    {
        // A beat is 0.625 s, a bar 2.5 s and the loop 10 s.
        const float beat = 60f / 96f, bar = beat * 4;
        const float seconds = bar * 4;
        // Entry 0 of each chord is the bass note and 1 to 4 the upper tones; the arpeggio's order
        // array relies on all five entries.
        int[][] chords =
        {
            new[] { 48, 60, 64, 67, 71 },
            new[] { 45, 60, 64, 67, 69 },
            new[] { 41, 60, 65, 69, 72 },
            new[] { 43, 59, 62, 67, 74 },
        };
        var left = Signal.Silence(seconds, Rate);
        var right = Signal.Silence(seconds, Rate);
        // Hold takes up what attack and decay leave of the bar, so the 0.8 s release runs past it
        // into the next chord, 3.3 s in all.
        var padShape = new Envelope(0.35f, 0.4f, 0.8f, 0.8f, hold: bar - 0.75f);
        var kick = Oscillator.Sweep(Waveform.Sine, 110f, 45f, 0.18f, Rate, 0.35f).Shape(Envelope.Pluck(0.18f, 0.002f));
        // Keyed by MIDI note, so a repeated pluck is made once. Sharing it, like kick and bass,
        // relies on Add leaving its argument unchanged.
        var plucks = new Dictionary<int, Signal>();
        int[] order = { 1, 2, 3, 4, 3, 2, 1, 2 };
        for (int c = 0; c < chords.Length; c++)
        {
            float start = c * bar;
            var ch = chords[c];
            // Pad: the upper chord tones, slightly detuned between the ears.
            var padL = Signal.Silence(bar + 0.8f, Rate);
            var padR = Signal.Silence(bar + 0.8f, Rate);
            for (int n = 1; n < ch.Length; n++)
            {
                float f = Note(ch[n]);
                padL.Add(Oscillator.Tone(Waveform.Triangle, f * 0.998f, bar + 0.8f, Rate, 0.09f));
                padR.Add(Oscillator.Tone(Waveform.Triangle, f * 1.002f, bar + 0.8f, Rate, 0.09f));
            }
            // The last chord starts at 7.5 s and its pad ends at 10.8 s; wrapping adds the final
            // 0.8 s to the start of the loop.
            left.Add(padL.Shape(padShape), 1f, start, wrap: true);
            right.Add(padR.Shape(padShape), 1f, start, wrap: true);
            // Bass on beats one and three.
            var bass = Oscillator.Tone(Waveform.Sine, Note(ch[0]), beat * 2, Rate, 0.35f).Add(Oscillator.Tone(Waveform.Triangle, Note(ch[0]) * 2, beat * 2, Rate, 0.06f));
            bass.Shape(new Envelope(0.01f, 0.3f, 0.5f, 0.4f, hold: beat * 2 - 0.75f));
            for (int b = 0; b < 4; b += 2)
            {
                left.Add(bass, 1f, start + b * beat, wrap: true);
                right.Add(bass, 1f, start + b * beat, wrap: true);
            }
            // Arpeggio in eighths, up and back down the chord, leaning left then right.
            for (int e = 0; e < 8; e++)
            {
                // One octave above the pad: in the first chord e = 0 picks entry 1, note 60, and
                // plays 72.
                int midi = ch[order[e]] + 12;
                if (!plucks.TryGetValue(midi, out var pluck))
                {
                    float f = Note(midi);
                    pluck = Oscillator.Tone(Waveform.Sine, f, 0.45f, Rate, 0.16f).Add(Oscillator.Tone(Waveform.Sine, f * 2f, 0.45f, Rate, 0.05f)).Shape(Envelope.Pluck(0.42f, 0.003f));
                    plucks[midi] = pluck;
                }
                // Even steps give 0.7 left and 1.3 right, odd steps the reverse.
                float pan = e % 2 == 0 ? 0.3f : -0.3f;
                left.Add(pluck, 1f - pan, start + e * beat / 2, wrap: true);
                right.Add(pluck, 1f + pan, start + e * beat / 2, wrap: true);
            }
            // Soft kick on one and three, shaker on the off-beats.
            for (int b = 0; b < 4; b++)
            {
                if (b % 2 == 0)
                {
                    left.Add(kick, 1f, start + b * beat, wrap: true);
                    right.Add(kick, 1f, start + b * beat, wrap: true);
                }
                // The seed runs from 200 to 215, so the sixteen shakers are each made from a
                // different seed.
                var shaker = Noise.White(0.05f, 200u + (uint)(c * 4 + b), Rate, 0.05f).Filter(new Biquad(BiquadKind.HighPass, 6000f, Rate)).Shape(Envelope.Pluck(0.05f, 0.004f));
                left.Add(shaker, 0.8f, start + b * beat + beat / 2, wrap: true);
                right.Add(shaker, 1.2f, start + b * beat + beat / 2, wrap: true);
            }
        }
        float peak = Math.Max(left.Peak, right.Peak);
        // One factor for both sides keeps the stereo balance, with the louder side peaking at 0.7;
        // silence is left alone to avoid dividing by zero.
        if (peak > 0) { left.Scale(0.7f / peak); right.Scale(0.7f / peak); }
        return Signal.ToStereoClip(GameSounds.MenuMusic, left, right);
    }

    /// <summary>Frequency of a MIDI note number (69 = A 440 Hz).</summary>
    private static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
