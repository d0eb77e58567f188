/*
 * Captures engine sound by running a private mixer beside whatever else renders the same audio
 * system. The constructor opens the file, writes a header for zero samples and subscribes to the
 * system's Advanced event. Each event then updates the mixer, renders the stereo frames due for
 * the elapsed time, appends them as PCM and rewrites the header with the new sizes. Dispose ends
 * the subscription before closing the file.
 */
using System.Buffers.Binary;

namespace Kerbside.Engine.Audio;

/// <summary>
/// Writes what the engine plays to a 16-bit stereo WAV file, frame by frame in the frames' own time, so a headless
/// run can be listened to or checked. The file is complete after every frame, even if the process is stopped.
/// </summary>
public sealed class AudioRecorder : IDisposable
{
    private const int HeaderBytes = 44;
    private const int Chunk = 1024;

    private readonly AudioSystem _audio;
    private readonly AudioMixer _mixer;
    private readonly FileStream _file;
    private readonly float[] _mix = new float[Chunk * 2];
    private readonly byte[] _pcm = new byte[Chunk * 4];
    private readonly byte[] _header = new byte[HeaderBytes];
    /// <summary>
    /// Sample frames due but not yet written; rounding up leaves it slightly negative, which the
    /// next call absorbs.
    /// </summary>
    private double _owed;
    private bool _disposed;

    public AudioRecorder(AudioSystem audio, string path, int sampleRate = 44100)
    {
        _audio = audio ?? throw new ArgumentNullException(nameof(audio));
        _mixer = new AudioMixer(sampleRate);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        // Reserves the first 44 bytes, so the first samples land right behind the header.
        WriteHeader();
        _audio.Advanced += OnAdvanced;
    }

    public int SampleRate => _mixer.OutputRate;

    /// <summary>Stereo frames written so far.</summary>
    public long Frames { get; private set; }

    private void OnAdvanced(float realDelta)
    {
        if (_disposed) return;
        _mixer.Update(_audio);
        // At 44100 Hz a delta of 0.0101 s owes 445.41 frames: 445 are written and 0.41 carries
        // over, so the same delta next time gives 445.82 and writes 446.
        _owed += realDelta * (double)SampleRate;
        int frames = Math.Max(0, (int)Math.Round(_owed)); // rounded, so float frame times do not lose a sample
        _owed -= frames;
        // WriteHeader leaves the position just after the header, where writing would overwrite
        // earlier samples.
        _file.Seek(0, SeekOrigin.End);
        while (frames > 0)
        {
            int n = Math.Min(frames, Chunk);
            var span = _mix.AsSpan(0, n * 2);
            _mixer.Render(span);
            for (int i = 0; i < span.Length; i++)
            {
                short v = (short)Math.Clamp((int)MathF.Round(span[i] * 32767f), short.MinValue, short.MaxValue);
                _pcm[2 * i] = (byte)v;
                _pcm[2 * i + 1] = (byte)(v >> 8);
            }
            _file.Write(_pcm, 0, n * 4);
            Frames += n;
            frames -= n;
        }
        WriteHeader();
        _file.Flush();
    }

    private void WriteHeader()
    {
        // Four bytes per frame: two channels of two bytes each.
        long data = Frames * 4;
        var h = _header.AsSpan();
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes, so 441 frames give 1764 data bytes and
        // 1800 here.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], (int)Math.Min(int.MaxValue, 36 + data));
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], (short)1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)2);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], SampleRate * 4);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)4);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], (short)16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], (int)Math.Min(int.MaxValue, data));
        _file.Seek(0, SeekOrigin.Begin);
        _file.Write(_header, 0, HeaderBytes);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _audio.Advanced -= OnAdvanced;
        _file.Dispose();
    }
}
