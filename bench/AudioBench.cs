/*
 * Prints what sound costs at three levels: making the clips, running an engine frame with looping
 * sources, and mixing one device buffer. The scene built for the frame test stays loaded, because
 * the mixer takes its voices from that engine's audio. A plain summing loop over the same clips
 * then gives the mixer a floor to be compared with. Both mixing loops write to one shared buffer,
 * so they run one after the other.
 */
using System.Diagnostics;
using System.Numerics;
using Kerbside.Content.Sounds;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Hosting;

namespace Kerbside.Bench;

/// <summary>
/// Sound costs: making every game sound, one frame of 40 positional looping sources, and mixing their 40 voices for the
/// device against a bare sum of the same samples.
/// </summary>
public static class AudioBench
{
    private const int Voices = 40;
    private const int BufferFrames = 1024;

    public static void Run()
    {
        // Timed once with no warm-up, so the figure includes JIT compilation.
        var sw = Stopwatch.StartNew();
        GameSounds.MakeAll();
        Measure.Print("sounds_make_all_ms", sw.Elapsed.TotalMilliseconds);

        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        var clips = new[] { GameSounds.Get(GameSounds.EngineIdle), GameSounds.Get(GameSounds.EngineLow), GameSounds.Get(GameSounds.EngineHigh), GameSounds.Get(GameSounds.Siren) };
        engine.Scenes.Register(0, "bench", s =>
        {
            s.Create("ears").AddComponent<AudioListener>();
            // This count has to equal Voices, or the mixer and the baseline would sum different
            // numbers of voices.
            for (int i = 0; i < 40; i++)
            {
                // The sources stand 3 units apart, from x = -60 to x = 57.
                var src = s.Create($"car{i}", new Vector3(i * 3 - 60, 0, 20)).AddComponent<AudioSource>();
                src.Clip = clips[i % clips.Length];
                src.Loop = true;
                src.SpatialBlend = 1f;
                src.DopplerLevel = 5f;
                src.RolloffMode = AudioRolloffMode.Custom;
                src.MaxDistance = 50f;
                // Seven pitches from 1.0 to 1.9, against a cycle of four clips, give 28 different
                // pairs before one repeats.
                src.Pitch = 1f + (i % 7) * 0.15f;
                src.Play();
            }
        });
        engine.Scenes.LoadNow(0);
        void Frame() => engine.Frame(1f / 60f);
        Measure.Print("audio_frame_us", Measure.MicrosPerCall(Frame, 2000));
        Measure.PrintBytes("alloc_bytes_per_frame", Measure.BytesPerCall(Frame, 2000));

        // The mixer with those 40 voices, rendering one device buffer.
        var mixer = new AudioMixer(44100);
        mixer.Update(engine.Audio);
        var buffer = new float[BufferFrames * 2];
        void Mix()
        {
            // The update is part of the measured cost, as the mixer reads the engine's sources
            // again for each buffer.
            mixer.Update(engine.Audio);
            mixer.Render(buffer);
        }
        double mixUs = Measure.MicrosPerCall(Mix, 2000);

        // Baseline: the same number of voices summed straight, no resampling, gains or limiter.
        var sources = new float[Voices][];
        for (int v = 0; v < Voices; v++) sources[v] = clips[v % clips.Length].Samples;
        void Bare()
        {
            Array.Clear(buffer);
            for (int v = 0; v < Voices; v++)
            {
                var src = sources[v];
                for (int i = 0; i < BufferFrames; i++)
                {
                    // Reads the first 1024 samples from the start each time, so a clip must be at
                    // least that long.
                    float x = src[i] * 0.5f;
                    // Left and right samples alternate, so frame i fills slots 2i and 2i + 1.
                    buffer[2 * i] += x;
                    buffer[2 * i + 1] += x;
                }
            }
        }
        double bareUs = Measure.MicrosPerCall(Bare, 2000);
        // Playing time of one buffer in microseconds: 1024 frames at 44100 a second last about
        // 23,220.
        double bufferUs = BufferFrames * 1e6 / 44100.0;
        Measure.Print("mix_buffer_us", mixUs);
        Measure.Print("bare_mix_buffer_us", bareUs);
        Measure.Print("mix_ratio", mixUs / bareUs);
        // A share of 0.1 means mixing takes a tenth of the time the buffer plays; at 1 it would
        // only just keep up.
        Measure.Print("mix_share_of_realtime", mixUs / bufferUs);
        Measure.PrintBytes("mix_alloc_bytes_per_buffer", Measure.BytesPerCall(Mix, 2000));
    }
}
