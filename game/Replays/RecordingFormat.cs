/*
 * Turns a RunRecording into the bytes of a replay file and back. Write lays the body out with
 * WriteBody, appends its hash, then deflates both behind the magic and format byte; Read undoes
 * these steps in reverse, so a bad header, a failed unpacking or a wrong hash is reported before
 * ReadBody parses a value. The body carries no field names or offsets, so WriteBody and ReadBody,
 * and the event and snapshot pairs beneath them, must agree on order and width. Frame lengths and
 * pose positions are coded against the one before and can only be read from the start.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Kerbside.Engine.Input;

namespace Kerbside.Game.Replays;

/// <summary>
/// The replay file: the magic "KBRUN", a format byte, then a deflated body ending in its own 64-bit hash, so a
/// damaged file is told apart from a good one. Frame lengths that repeat cost a bit, others a byte or two when they
/// are whole tenths of a millisecond (as the window's are), and events are a kind byte and small numbers.
/// </summary>
public static class RecordingFormat
{
    /// <summary>
    /// Read accepts this number alone, so a change to the body's layout needs a new one; otherwise
    /// older files would be parsed with the wrong fields.
    /// </summary>
    public const int Version = 1;
    public const string FileExtension = ".kbrun";

    private static readonly byte[] Magic = "KBRUN"u8.ToArray();

    /// <summary>
    /// A frame's head byte holds two flags for its length in the top bits and its event count in
    /// the low six. With neither flag set, the length follows as a raw float.
    /// </summary>
    private const byte SameTime = 0x80;
    private const byte TenthsTime = 0x40;
    /// <summary>
    /// Serves as both the mask for the count and an escape: 0 to 62 are counts in themselves, while
    /// 63 means the full count follows.
    /// </summary>
    private const int InlineEvents = 0x3F;
    /// <summary>
    /// Shares a byte with the event kind, so kinds have to stay below 128.
    /// </summary>
    private const byte WholePixels = 0x80;

    public static byte[] Write(RunRecording r)
    {
        var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true)) WriteBody(w, r);
        // GetBuffer returns the whole backing array, which can be longer than what was written,
        // hence the slice. The hash is taken before it is appended, so it covers only the bytes in
        // front of it.
        ulong check = Fnv(body.GetBuffer().AsSpan(0, (int)body.Length));
        body.Write(BitConverter.GetBytes(check));

        var file = new MemoryStream();
        file.Write(Magic);
        file.WriteByte(Version);
        // Disposing the deflate stream writes its last block, so this has to finish before the
        // file's bytes are taken.
        using (var z = new DeflateStream(file, CompressionLevel.Optimal, leaveOpen: true)) z.Write(body.GetBuffer(), 0, (int)body.Length);
        return file.ToArray();
    }

    /// <summary>Reads a replay file's bytes; a file that is not a replay of this version, or damaged, throws <see cref="ReplayFileException"/>.</summary>
    public static RunRecording Read(byte[] bytes)
    {
        // The length is tested first so that the slice and the format byte after it are in range;
        // the shortest input to pass is six bytes.
        if (bytes.Length < Magic.Length + 1 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayFileException("not a Kerbside replay file");
        int version = bytes[Magic.Length];
        // Checked before unpacking, so a file of another format is reported as such and not as
        // damaged.
        if (version != Version)
            throw new ReplayFileException(version > Version
                ? $"the replay was written by a newer version of the game (format {version}; this one reads {Version})"
                : $"the replay format {version} is no longer read (this version reads {Version})");
        byte[] body;
        try
        {
            using var z = new DeflateStream(new MemoryStream(bytes, Magic.Length + 1, bytes.Length - Magic.Length - 1), CompressionMode.Decompress);
            var m = new MemoryStream();
            z.CopyTo(m);
            body = m.ToArray();
        }
        catch (InvalidDataException e)
        {
            throw new ReplayFileException("the replay file is damaged (it does not unpack)", e);
        }
        if (body.Length < 8 || Fnv(body.AsSpan(0, body.Length - 8)) != BitConverter.ToUInt64(body, body.Length - 8))
            throw new ReplayFileException("the replay file is damaged (its check sum does not match)");
        // A matching hash does not prove that the values make sense, so parsing failures are also
        // turned into the one exception type callers handle.
        try
        {
            using var r = new BinaryReader(new MemoryStream(body, 0, body.Length - 8), Encoding.UTF8);
            return ReadBody(r);
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or ArgumentException or FormatException or OverflowException or InvalidDataException)
        {
            throw new ReplayFileException("the replay file is damaged (" + e.Message + ")", e);
        }
    }

    private static void WriteBody(BinaryWriter w, RunRecording r)
    {
        w.Write(r.Build);
        w.Write(r.RunId);
        w.Write7BitEncodedInt(r.Seed);
        w.Write7BitEncodedInt(r.Mode);
        w.Write7BitEncodedInt(r.Level);
        w.Write7BitEncodedInt(r.Car);
        w.Write7BitEncodedInt(r.Paint);
        w.Write(r.Autopilot);
        w.Write(r.StartTime);
        w.Write(r.StartUnscaledTime);
        w.Write(r.StartSinceSceneLoad);

        w.Write7BitEncodedInt(r.Prefs.Count);
        foreach (var (key, value) in r.Prefs)
        {
            w.Write(key);
            // The type byte lets the reader give back an int as an int and a float as a float.
            if (value is int i) { w.Write((byte)0); w.Write(i); }
            else { w.Write((byte)1); w.Write(value is float f ? f : 0f); }
        }
        WriteSnapshot(w, r.StartInput);

        w.Write((byte)r.Outcome);
        w.Write7BitEncodedInt(r.Stars);
        w.Write(r.TimeLeft);
        w.Write(r.RunTime);
        w.Write(r.FinalHash);

        w.Write7BitEncodedInt(r.CheckInterval);
        w.Write7BitEncodedInt(r.Checks.Count);
        // Checks and CheckSteps run in parallel: entry i of one belongs to entry i of the other.
        for (int i = 0; i < r.Checks.Count; i++) { w.Write(r.Checks[i]); w.Write7BitEncodedInt(r.CheckSteps[i]); }

        w.Write7BitEncodedInt(r.FrameCount);
        float previous = float.NaN;
        int eventStart = 0;
        for (int f = 0; f < r.FrameCount; f++)
        {
            float dt = r.FrameTimes[f];
            // FrameEventEnds holds exclusive end indexes into the shared Events list. Ends of 2, 2
            // and 5 give frames of 2, 0 and 3 events.
            int end = r.FrameEventEnds[f];
            int count = end - eventStart;
            byte head = (byte)Math.Min(count, InlineEvents);
            int tenths = (int)MathF.Round(dt * 10000f);
            bool same = BitConverter.SingleToUInt32Bits(dt) == BitConverter.SingleToUInt32Bits(previous);
            // The short form is used only when it gives back the very same float bits, since
            // replay runs on these lengths. 0.0167 becomes 167 and takes two bytes; 1/60 also
            // rounds to 167, but 0.0167 is not the same float, so it is written raw in four.
            bool inTenths = !same && tenths is >= 0 and < 1 << 20 && BitConverter.SingleToUInt32Bits(tenths / 10000f) == BitConverter.SingleToUInt32Bits(dt);
            if (same) head |= SameTime;
            else if (inTenths) head |= TenthsTime;
            w.Write(head);
            if (count >= InlineEvents) w.Write7BitEncodedInt(count);
            if (inTenths) w.Write7BitEncodedInt(tenths);
            else if (!same) w.Write(dt);
            previous = dt;
            for (int e = eventStart; e < end; e++) WriteEvent(w, r.Events[e]);
            eventStart = end;
        }

        w.Write7BitEncodedInt(r.Poses.Count);
        var last = Vector3.Zero;
        foreach (var p in r.Poses)
        {
            // Centimetres, each pose from the one before.
            var cm = Round(p.Position * 100f);
            // The step is taken between rounded positions, so rounding errors do not build up
            // along the route. X at 1.234 m then 1.238 m rounds to 123 and 124, giving steps of
            // 123 and 1.
            var step = cm - last;
            w.Write7BitEncodedInt(ZigZag((int)step.X));
            w.Write7BitEncodedInt(ZigZag((int)step.Y));
            w.Write7BitEncodedInt(ZigZag((int)step.Z));
            last = cm;
            var q = Quaternion.Normalize(p.Rotation);
            w.Write(Short(q.X)); w.Write(Short(q.Y)); w.Write(Short(q.Z)); w.Write(Short(q.W));
        }
        w.Write7BitEncodedInt(r.Splits.Count);
        foreach (var s in r.Splits) w.Write(s);
    }

    private static RunRecording ReadBody(BinaryReader rd)
    {
        // Initialisers run in the order written, so the order of these lines is the file's order
        // and must match WriteBody.
        var r = new RunRecording
        {
            Build = rd.ReadString(),
            RunId = rd.ReadInt64(),
            Seed = rd.Read7BitEncodedInt(),
            Mode = rd.Read7BitEncodedInt(),
            Level = rd.Read7BitEncodedInt(),
            Car = rd.Read7BitEncodedInt(),
            Paint = rd.Read7BitEncodedInt(),
            Autopilot = rd.ReadBoolean(),
            StartTime = rd.ReadDouble(),
            StartUnscaledTime = rd.ReadDouble(),
            StartSinceSceneLoad = rd.ReadDouble(),
        };
        int prefs = Count(rd, 100_000);
        for (int i = 0; i < prefs; i++)
        {
            string key = rd.ReadString();
            byte type = rd.ReadByte();
            // The cast to object keeps the switch from settling on float as its common type, which
            // would turn saved ints into floats.
            r.Prefs.Add(new(key, type switch
            {
                0 => rd.ReadInt32(),
                1 => (object)rd.ReadSingle(),
                _ => throw new InvalidDataException($"a saved value of unknown type {type}"),
            }));
        }
        r.StartInput = ReadSnapshot(rd);

        byte outcome = rd.ReadByte();
        // Relies on Left being the highest outcome; one added after it would be refused here.
        if (outcome > (byte)RunOutcome.Left) throw new InvalidDataException($"an unknown outcome {outcome}");
        r.Outcome = (RunOutcome)outcome;
        r.Stars = rd.Read7BitEncodedInt();
        r.TimeLeft = rd.ReadSingle();
        r.RunTime = rd.ReadSingle();
        r.FinalHash = rd.ReadUInt64();

        r.CheckInterval = Math.Max(1, rd.Read7BitEncodedInt());
        int checks = Count(rd, 10_000_000);
        for (int i = 0; i < checks; i++) { r.Checks.Add(rd.ReadUInt32()); r.CheckSteps.Add(rd.Read7BitEncodedInt()); }

        int frames = Count(rd, 100_000_000);
        float previous = float.NaN;
        for (int f = 0; f < frames; f++)
        {
            byte head = rd.ReadByte();
            int count = head & InlineEvents;
            if (count == InlineEvents) count = Count(rd, 1_000_000);
            float dt = (head & SameTime) != 0 ? previous
                : (head & TenthsTime) != 0 ? rd.Read7BitEncodedInt() / 10000f
                : rd.ReadSingle();
            // Also catches a first frame marked as repeating the one before, because previous
            // starts as NaN.
            if (!float.IsFinite(dt) || dt < 0f) throw new InvalidDataException($"frame {f + 1} has no valid length");
            r.FrameTimes.Add(dt);
            previous = dt;
            for (int e = 0; e < count; e++) r.Events.Add(ReadEvent(rd));
            r.FrameEventEnds.Add(r.Events.Count);
        }

        int poses = Count(rd, 10_000_000);
        var at = Vector3.Zero;
        for (int i = 0; i < poses; i++)
        {
            // The running position stays in whole centimetres and is divided only for the stored
            // pose, so the division's rounding never enters the sum.
            at += new Vector3(UnZigZag(rd.Read7BitEncodedInt()), UnZigZag(rd.Read7BitEncodedInt()), UnZigZag(rd.Read7BitEncodedInt()));
            var q = new Quaternion(rd.ReadInt16() / 32767f, rd.ReadInt16() / 32767f, rd.ReadInt16() / 32767f, rd.ReadInt16() / 32767f);
            // Four zero components cannot be normalised, so they become no rotation instead of
            // NaN.
            r.Poses.Add(new GhostPose(at / 100f, q.LengthSquared() > 0f ? Quaternion.Normalize(q) : Quaternion.Identity));
        }
        int splits = Count(rd, 100_000);
        for (int i = 0; i < splits; i++) r.Splits.Add(rd.ReadSingle());
        return r;
    }

    private static void WriteEvent(BinaryWriter w, in InputEvent e)
    {
        bool pointer = e.Kind is InputEventKind.MouseMove or InputEventKind.TouchBegin or InputEventKind.TouchMove;
        // Pointer positions on whole pixels (as the window gives them) are written as small whole numbers.
        bool whole = pointer && Whole(e.Value.X) && Whole(e.Value.Y);
        w.Write((byte)((byte)e.Kind | (whole ? WholePixels : 0)));
        w.Write7BitEncodedInt(ZigZag(e.Code));
        if (whole)
        {
            w.Write7BitEncodedInt(ZigZag((int)e.Value.X));
            w.Write7BitEncodedInt(ZigZag((int)e.Value.Y));
        }
        else if (pointer)
        {
            w.Write(e.Value.X);
            w.Write(e.Value.Y);
        }
        else if (e.Kind is InputEventKind.Analog or InputEventKind.Scroll)
        {
            // Only X is kept for these kinds, and ReadEvent sets Y to zero. Kinds outside the
            // branches here store no value.
            w.Write(e.Value.X);
        }
    }

    /// <summary>
    /// Negative zero is refused because an int would lose its sign; NaN fails the first comparison.
    /// 640 passes, 640.5 does not.
    /// </summary>
    private static bool Whole(float v) => MathF.Round(v) == v && MathF.Abs(v) <= 1 << 20 && !(v == 0f && float.IsNegative(v));

    private static InputEvent ReadEvent(BinaryReader rd)
    {
        byte head = rd.ReadByte();
        bool whole = (head & WholePixels) != 0;
        byte kind = (byte)(head & ~WholePixels);
        // Relies on Scroll being the highest kind, as the outcome check does on Left.
        if (kind > (byte)InputEventKind.Scroll) throw new InvalidDataException($"an input event of unknown kind {kind}");
        var k = (InputEventKind)kind;
        int code = UnZigZag(rd.Read7BitEncodedInt());
        if (whole) return new InputEvent(k, code, new Vector2(UnZigZag(rd.Read7BitEncodedInt()), UnZigZag(rd.Read7BitEncodedInt())));
        var value = k switch
        {
            InputEventKind.Analog or InputEventKind.Scroll => new Vector2(rd.ReadSingle(), 0f),
            InputEventKind.MouseMove or InputEventKind.TouchBegin or InputEventKind.TouchMove => new Vector2(rd.ReadSingle(), rd.ReadSingle()),
            _ => Vector2.Zero,
        };
        return new InputEvent(k, code, value);
    }

    /// <summary>
    /// Holds the input state that playback restores at frame 0 in place of replaying that frame's
    /// events. Pending events use the same coding as frame events.
    /// </summary>
    private static void WriteSnapshot(BinaryWriter w, InputSnapshot s)
    {
        w.Write7BitEncodedInt(s.HeldKeys.Count);
        foreach (int k in s.HeldKeys) w.Write7BitEncodedInt(k);
        w.Write7BitEncodedInt(s.HeldMouseButtons.Count);
        foreach (int b in s.HeldMouseButtons) w.Write7BitEncodedInt(b);
        w.Write(s.KeyH); w.Write(s.KeyV); w.Write(s.AnalogH); w.Write(s.AnalogV);
        w.Write(s.MousePosition.X); w.Write(s.MousePosition.Y);
        w.Write(s.MouseFramePosition.X); w.Write(s.MouseFramePosition.Y);
        w.Write(s.MouseKnown);
        w.Write7BitEncodedInt(s.Pending.Count);
        foreach (var e in s.Pending) WriteEvent(w, e);
    }

    private static InputSnapshot ReadSnapshot(BinaryReader rd)
    {
        var s = new InputSnapshot();
        int keys = Count(rd, 10_000);
        for (int i = 0; i < keys; i++) s.HeldKeys.Add(rd.Read7BitEncodedInt());
        int buttons = Count(rd, 100);
        for (int i = 0; i < buttons; i++) s.HeldMouseButtons.Add(rd.Read7BitEncodedInt());
        s.KeyH = rd.ReadSingle(); s.KeyV = rd.ReadSingle(); s.AnalogH = rd.ReadSingle(); s.AnalogV = rd.ReadSingle();
        s.MousePosition = new Vector2(rd.ReadSingle(), rd.ReadSingle());
        s.MouseFramePosition = new Vector2(rd.ReadSingle(), rd.ReadSingle());
        s.MouseKnown = rd.ReadBoolean();
        int pending = Count(rd, 1_000_000);
        for (int i = 0; i < pending; i++) s.Pending.Add(ReadEvent(rd));
        return s;
    }

    /// <summary>
    /// Bounds each list length before its loop starts, so a nonsensical count fails at once. Five
    /// encoded bytes can also yield a negative number, which is refused too.
    /// </summary>
    private static int Count(BinaryReader rd, int max)
    {
        int n = rd.Read7BitEncodedInt();
        if (n < 0 || n > max) throw new InvalidDataException($"a count of {n} is out of range");
        return n;
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));

    /// <summary>
    /// Maps -1..1 onto -32767..32767, leaving out -32768 so both signs scale alike. 0.5 becomes
    /// 16384 and reads back as about 0.500015.
    /// </summary>
    private static short Short(float unit) => (short)Math.Clamp(MathF.Round(unit * 32767f), -32767f, 32767f);

    /// <summary>
    /// Folds the sign into the lowest bit so small negative numbers stay short in 7-bit coding: 0,
    /// -1, 1, -2 become 0, 1, 2, 3. Unfolded, a negative number would take five bytes.
    /// </summary>
    private static int ZigZag(int v) => (v << 1) ^ (v >> 31);

    /// <summary>
    /// The unsigned shift keeps the top bit from being smeared as a sign. For 3, the half is 1 and
    /// the mask is -1, giving -2.
    /// </summary>
    private static int UnZigZag(int v) => (int)((uint)v >> 1) ^ -(v & 1);

    /// <summary>
    /// 64-bit FNV-1a: each byte is XORed in before the multiplication, which wraps on overflow.
    /// Changing either constant or the order makes existing files fail their check.
    /// </summary>
    private static ulong Fnv(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        foreach (var b in bytes) { h ^= b; h *= 1099511628211UL; }
        return h;
    }
}
