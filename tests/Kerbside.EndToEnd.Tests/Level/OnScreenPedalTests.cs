using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Kerbside.EndToEnd.Tests.Level;

/// <summary>The on-screen forward pedal, pressed with the mouse in a real window, drives the car.</summary>
public class OnScreenPedalTests
{
    // A small window keeps software rendering quick; the HUD is laid out for 1280x720 and scaled by a half.
    private const int Width = 640, Height = 360;
    private const float Scale = 0.5f;

    // The forward pedal's centre: anchored bottom right, 104 x 170, 24 and 20 from the edges (canvas units).
    private static readonly Vector2 Pedal = new(Width - (24f + 52f) * Scale, Height - (20f + 85f) * Scale);

    [Fact]
    public void HoldingTheForwardPedalMovesTheCar()
    {
        var dir = Directory.CreateTempSubdirectory("kerbside-pedal-");
        try
        {
            var common = new[] { "--mode", "parking", "--level", "0", "--car", "0", "--frame-time", "0.0166" };

            // Where the car stands after the same time without anyone touching the controls.
            var still = GameProcess.RunForReport(null, Path.Combine(dir.FullName, "still.json"),
                [.. common, "--data-dir", Path.Combine(dir.FullName, "still"), "--headless", "--frames", "90"]);
            Assert.Equal("Parking", (string?)still["playmode"]);
            Assert.True((bool)still["isReadytoGo"]!);

            using var display = VirtualDisplay.Start(Width, Height);
            string report = Path.Combine(dir.FullName, "driven.json");
            string shot = Path.Combine(dir.FullName, "driving.png");
            using var game = GameProcess.Start(display.Name,
                [.. common, "--data-dir", Path.Combine(dir.FullName, "driven"), "--window", $"{Width}x{Height}", "--frames", "90",
                 "--report", report, "--screenshot", shot]);
            string window = GameProcess.Tool(display.Name, "xdotool", "search", "--sync", "--onlyvisible", "--name", "Kerbside");
            Assert.False(string.IsNullOrEmpty(window), "the game window did not appear");
            window = window.Split('\n')[0];
            GameProcess.Tool(display.Name, "xdotool", "mousemove", "--window", window, ((int)Pedal.X).ToString(), ((int)Pedal.Y).ToString());
            GameProcess.Tool(display.Name, "xdotool", "mousedown", "1");
            GameProcess.Finish(game);
            GameProcess.Tool(display.Name, "xdotool", "mouseup", "1");

            var driven = GameProcess.ReadReport(report);
            float moved = Vector3.Distance(Position(still), Position(driven));
            Assert.True(moved > 1.5f, $"the car moved {moved:0.00} m with the pedal held");
            Assert.True((double)driven["player"]!["speed"]! > 5.0);
            Assert.True(File.Exists(shot));
        }
        finally
        {
            try { dir.Delete(recursive: true); } catch (IOException) { }
        }
    }

    private static Vector3 Position(JsonObject report)
    {
        var p = report["player"]!["position"]!.AsArray();
        return new Vector3((float)(double)p[0]!, (float)(double)p[1]!, (float)(double)p[2]!);
    }
}
