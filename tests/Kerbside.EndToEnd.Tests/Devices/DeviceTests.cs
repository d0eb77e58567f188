/*
 * Runs the game on a virtual display and judges it by the report it writes on exit. One test sends
 * keys with xdotool while the game is running and checks how many were counted. The other lets a
 * short run end by itself and checks that its error output agrees with the sound device it
 * reports.
 */
using Kerbside.EndToEnd.Tests.Level;

namespace Kerbside.EndToEnd.Tests.Devices;

/// <summary>The real window's keyboard reaches the game's input state, and sound with or without a device never stops the game.</summary>
public class DeviceTests
{
    [Fact]
    public void KeysTypedIntoTheWindowAreAllSeenEvenWhenShorterThanAFrame()
    {
        var dir = Directory.CreateTempSubdirectory("kerbside-keys-");
        try
        {
            using var display = VirtualDisplay.Start();
            string report = Path.Combine(dir.FullName, "report.json");
            using var game = GameProcess.Start(display.Name,
                "--scene", "3", "--window", "1280x720", "--frames", "200", "--frame-time", "0.0166",
                "--data-dir", Path.Combine(dir.FullName, "data"), "--report", report);
            // With --sync, xdotool waits until a matching window exists, so no key is sent too
            // early. It can print several ids, one to a line, and the first is used.
            string window = GameProcess.Tool(display.Name, "xdotool", "search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(), "--name", "Kerbside");
            Assert.False(string.IsNullOrEmpty(window), "the game window did not appear");
            window = window.Split('\n')[0];
            GameProcess.Tool(display.Name, "xdotool", "mousemove", "--window", window, "640", "360");
            // Five taps, each pressed and released at once (inside one frame), then one key held.
            GameProcess.Tool(display.Name, "xdotool", "key", "--window", window, "Page_Up", "Page_Down", "c", "e", "g");
            // Up stays down until the game has ended, so it is still held when the last frame
            // runs.
            GameProcess.Tool(display.Name, "xdotool", "keydown", "--window", window, "Up");
            GameProcess.Finish(game);
            // The window is gone by now, so the key is released on the display without naming a
            // window.
            GameProcess.Tool(display.Name, "xdotool", "keyup", "Up");

            var input = GameProcess.ReadReport(report)["input"]!;
            // Five taps and one held key make 6. A lost tap would give less, and counting the held
            // key again on later frames would give more.
            Assert.Equal(6, (long)input["keysPressed"]!);
        }
        finally
        {
            try { dir.Delete(recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task SoundWithOrWithoutADeviceLetsTheGameRunAndSaysSoAtMostOnce()
    {
        var dir = Directory.CreateTempSubdirectory("kerbside-sound-");
        try
        {
            using var display = VirtualDisplay.Start();
            string report = Path.Combine(dir.FullName, "report.json");
            using var game = GameProcess.Start(display.Name,
                "--window", "640x360", "--frames", "30", "--data-dir", Path.Combine(dir.FullName, "data"), "--report", report);
            // Both streams are drained while the game runs; a full pipe would block its writes and
            // it might never exit.
            var errors = game.StandardError.ReadToEndAsync();
            var output = game.StandardOutput.ReadToEndAsync();
            using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(180)))
            {
                await game.WaitForExitAsync(timeout.Token);
            }
            string errorText = await errors, outputText = await output;
            Assert.True(game.ExitCode == 0, errorText + outputText);

            string device = (string)GameProcess.ReadReport(report)["audio"]!["device"]!;
            Assert.Contains(device, new[] { "sound device", "no sound device" });
            int lines = errorText.Split('\n').Count(l => l.StartsWith("Audio:", StringComparison.Ordinal));
            // Without a device exactly one "Audio:" line is expected, and with a device none, so
            // the test holds on either kind of machine.
            Assert.Equal(device == "no sound device" ? 1 : 0, lines);
        }
        finally
        {
            try { dir.Delete(recursive: true); } catch (IOException) { }
        }
    }
}
