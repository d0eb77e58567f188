/*
 * Checks that a run recording survives being written to bytes and read back, and that unusable
 * bytes are refused with a reason the player can be told. One sample recording, filled to reach
 * the format's different cases, serves both tests. Input, frame times and checks must come back
 * exactly, while ghost poses may lose a little precision. The bad files are made by altering the
 * bytes of a good one or by replacing them altogether.
 */
using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Game.Replays;

namespace Kerbside.Game.Tests.Replays;

public class RecordingFormatTests
{
    private static RunRecording Sample()
    {
        var r = new RunRecording { Build = "b1", RunId = 42, Seed = -7, Mode = 2, Level = 9, Car = 3, Outcome = RunOutcome.Won, Stars = 3, TimeLeft = 12.5f, FinalHash = 0xDEADBEEFCAFEUL };
        r.Prefs.Add(new("Tcoins", 900));
        r.Prefs.Add(new("TDistance", 12.25f));
        r.StartInput.HeldKeys.Add((int)Key.Up);
        r.StartInput.Pending.Add(new InputEvent(InputEventKind.MouseMove, 0, new Vector2(640.5f, 360f)));
        // Window frame times (whole tenths of a millisecond), a repeat, and an odd one.
        float[] times = [0.0167f, 0.0167f, 1f / 60f, 0.25f];
        // FrameEventEnds holds the running event count after each frame, so a frame's events lie
        // between the previous end and its own. Here the ends are 0, 0, 70 and 73: two frames
        // without input, one with 70 key presses and one with three events of other kinds.
        for (int f = 0; f < times.Length; f++)
        {
            r.FrameTimes.Add(times[f]);
            if (f == 2) for (int k = 0; k < 70; k++) r.Events.Add(new InputEvent(InputEventKind.KeyPress, (int)Key.Left, default));
            if (f == 3) r.Events.Add(new InputEvent(InputEventKind.Analog, 1, new Vector2(-0.25f, 0f)));
            if (f == 3) r.Events.Add(new InputEvent(InputEventKind.MouseMove, 0, new Vector2(1279f, -3f)));
            if (f == 3) r.Events.Add(new InputEvent(InputEventKind.TouchBegin, 2, new Vector2(0.5f, 700f)));
            r.FrameEventEnds.Add(r.Events.Count);
        }
        r.Checks.Add(0x12345678u);
        r.CheckSteps.Add(1);
        r.Poses.Add(new GhostPose(new Vector3(-250.01f, -0.96f, 1.75f), Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f)));
        r.Poses.Add(new GhostPose(new Vector3(-248f, -0.96f, 1.8f), Quaternion.Identity));
        r.Splits.Add(10.5f);
        return r;
    }

    [Fact]
    public void ARecordingReadBackIsTheRunThatWasWritten()
    {
        var r = Sample();
        var back = RecordingFormat.Read(RecordingFormat.Write(r));
        Assert.Equal((r.Build, r.RunId, r.Seed, r.Mode, r.Level, r.Car, r.Outcome, r.Stars, r.TimeLeft, r.FinalHash),
            (back.Build, back.RunId, back.Seed, back.Mode, back.Level, back.Car, back.Outcome, back.Stars, back.TimeLeft, back.FinalHash));
        Assert.Equal(r.Prefs, back.Prefs);
        // Comparing bit patterns demands the exact float: 1/60 may not come back rounded to
        // 0.0167, as a tolerance would allow.
        Assert.Equal(r.FrameTimes.Select(BitConverter.SingleToUInt32Bits), back.FrameTimes.Select(BitConverter.SingleToUInt32Bits));
        Assert.Equal(r.Events, back.Events);
        Assert.Equal(r.FrameEventEnds, back.FrameEventEnds);
        Assert.Equal(r.StartInput.HeldKeys, back.StartInput.HeldKeys);
        Assert.Equal(r.StartInput.Pending, back.StartInput.Pending);
        Assert.Equal(r.Checks, back.Checks);
        Assert.Equal(r.Splits, back.Splits);
        for (int i = 0; i < r.Poses.Count; i++)
        {
            // Positions may be off by less than a hundredth of a unit.
            Assert.True(Vector3.Distance(r.Poses[i].Position, back.Poses[i].Position) < 0.01f);
            // A quaternion and its negative are the same rotation, hence the absolute value; a dot
            // product above 0.9999 keeps the error below about 1.6 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(r.Poses[i].Rotation, back.Poses[i].Rotation)) > 0.9999f);
        }
    }

    public static readonly TheoryData<string, string> BadFiles = new()
    {
        { "foreign", "not a Kerbside replay" },
        { "newer", "newer version" },
        { "truncated", "damaged" },
        { "flipped", "damaged" },
        { "empty", "not a Kerbside replay" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AFileThatIsNotAGoodReplayIsRefusedWithTheReason(string damage, string reason)
    {
        var bytes = RecordingFormat.Write(Sample());
        // The version is the byte at index 5, so "newer" raises only that one and keeps the five
        // bytes before it, which lets the reader get as far as the version. "flipped" changes one
        // byte near the end and leaves the length as it was, so the damage can't be noticed by
        // size.
        bytes = damage switch
        {
            "foreign" => "{\"format\":\"kerbside-prefs\"}"u8.ToArray(),
            "newer" => [.. bytes[..5], RecordingFormat.Version + 1, .. bytes[6..]],
            "truncated" => bytes[..(bytes.Length / 2)],
            "flipped" => Flip(bytes, bytes.Length - 5),
            _ => [],
        };
        var e = Assert.Throws<ReplayFileException>(() => RecordingFormat.Read(bytes));
        Assert.Contains(reason, e.Message);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with a nonzero mask changes the byte whatever its value was; the clone keeps the
        // caller's array as it is.
        copy[at] ^= 0x5A;
        return copy;
    }
}
