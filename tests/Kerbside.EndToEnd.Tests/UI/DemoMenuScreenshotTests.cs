using System.Diagnostics;
using Kerbside.EndToEnd.Tests.Harness;
using Kerbside.EndToEnd.Tests.Level;

namespace Kerbside.EndToEnd.Tests.UI;

/// <summary>
/// The demo scene's menu in a real window: panels where their anchors put them at two window sizes, and Chinese text
/// drawn with real glyphs (boxes and one log line naming the font package when no Chinese font is found).
/// </summary>
public class DemoMenuScreenshotTests
{
    private const string NoChineseFontLine = "No font with Chinese characters was found";

    /// <summary>One run of the demo scene; returns what it printed and the screenshot's pixels.</summary>
    private static (string Output, Shot Shot) Run(string display, string dir, string name, int width, int height, string? fontconfig = null)
    {
        string shot = Path.Combine(dir, name + ".png");
        var info = new ProcessStartInfo(GameProcess.Executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--scene", "2", "--window", $"{width}x{height}", "--frames", "60", "--frame-time", "0.0166",
                     "--screenshot", shot, "--data-dir", Path.Combine(dir, name) })
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["DISPLAY"] = display;
        if (fontconfig != null) info.Environment["FONTCONFIG_FILE"] = fontconfig;
        using var game = Process.Start(info)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(180_000))
        {
            game.Kill();
            throw new TimeoutException("the demo scene did not finish");
        }
        game.WaitForExit();
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {errors.Result}{output.Result}");
        return (output.Result + errors.Result, Shot.Load(shot, width, height));
    }

    [Fact]
    public void MenuPanelsSitByTheirAnchorsAndChineseIsDrawnWithGlyphs()
    {
        var dir = Directory.CreateTempSubdirectory("kerbside-menu-");
        try
        {
            using var display = VirtualDisplay.Start();
            foreach (var (w, h) in new[] { (1280, 720), (800, 600) })
            {
                var (output, shot) = Run(display.Name, dir.FullName, $"menu{w}", w, h);
                Assert.DoesNotContain(NoChineseFontLine, output);
                // The canvas scale: the geometric mean of the width and height ratios.
                float k = MathF.Sqrt(w / 1280f * (h / 720f));

                // Title card, 28 units in from the top left; the page on the left; the dashboard along the bottom;
                // the round minimap's frame in the top right corner.
                Assert.True(shot.IsPanel(40f * k, 36f * k), $"title card at {w}x{h}");
                Assert.True(shot.IsPanel(36f * k, h / 2f + 36f * k + 200f * k), $"page at {w}x{h}");
                Assert.True(shot.IsPanel(w / 2f + 70f * k - 225f * k, h - 24f * k - 10f * k), $"dashboard at {w}x{h}");
                Assert.True(shot.IsPanel(w - 28f * k - 118f * k, 28f * k + 6f * k), $"minimap frame at {w}x{h}");
                // Just outside the title card's right edge is the scene, not a panel.
                Assert.False(shot.IsPanel(28f * k + 420f * k + 24f * k, 40f * k), $"scene right of the title at {w}x{h}");
            }

            // The subtitle's Chinese characters, drawn with the Chinese font, against the same text drawn as boxes.
            var fontconfig = Path.Combine(dir.FullName, "latin-only.conf");
            File.WriteAllText(fontconfig, $"""
                <?xml version="1.0"?>
                <!DOCTYPE fontconfig SYSTEM "fonts.dtd">
                <fontconfig><dir>/usr/share/fonts/truetype/dejavu</dir><cachedir>{dir.FullName}/fc-cache</cachedir></fontconfig>
                """);
            var (boxedOutput, boxed) = Run(display.Name, dir.FullName, "boxes", 1280, 720, fontconfig);
            Assert.Single(boxedOutput.Split('\n'), l => l.Contains(NoChineseFontLine) && l.Contains("fonts-droid-fallback"));
            var glyphs = Shot.Load(Path.Combine(dir.FullName, "menu1280.png"), 1280, 720);
            // The subtitle "小镇驾驶 · Town driving" starts 132 units in, 92 down; its Chinese part is about 100 units wide.
            int inkGlyphs = glyphs.Bright(132, 92, 100, 34), inkBoxes = boxed.Bright(132, 92, 100, 34);
            Assert.True(inkGlyphs > 150, $"Chinese glyphs left {inkGlyphs} bright pixels");
            Assert.True(glyphs.Difference(boxed, 132, 92, 100, 34) > 150, "glyphs and boxes look the same");
            Assert.NotEqual(inkGlyphs, inkBoxes);
        }
        finally
        {
            try { dir.Delete(recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Screenshot pixels with the measures these checks use, decoded by the harness's PNG reader.</summary>
    private sealed class Shot
    {
        private readonly Screenshot _image;

        private Shot(Screenshot image) => _image = image;

        public int Width => _image.Width;

        public int Height => _image.Height;

        public static Shot Load(string png, int width, int height)
        {
            Assert.True(File.Exists(png), $"no screenshot {png}");
            var image = Screenshot.Load(png);
            Assert.Equal((width, height), (image.Width, image.Height));
            return new Shot(image);
        }

        public (int R, int G, int B) At(int x, int y) => _image.At(x, y);

        /// <summary>The dark blue-grey of the UI's panels (never grass, sky or road in the demo scene).</summary>
        public bool IsPanel(float x, float y)
        {
            var (r, g, b) = At((int)x, (int)y);
            return r < 70 && g < 80 && b < 95 && b >= r + 8;
        }

        /// <summary>Light pixels (text) in a rectangle given in 1280×720 pixels.</summary>
        public int Bright(int x, int y, int w, int h)
        {
            int n = 0;
            for (int j = y; j < y + h; j++)
            {
                for (int i = x; i < x + w; i++)
                {
                    var (r, g, b) = At(i, j);
                    if (r + g + b > 360) n++;
                }
            }
            return n;
        }

        public int Difference(Shot other, int x, int y, int w, int h)
        {
            int n = 0;
            for (int j = y; j < y + h; j++)
            {
                for (int i = x; i < x + w; i++)
                {
                    var a = At(i, j);
                    var b = other.At(i, j);
                    if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 90) n++;
                }
            }
            return n;
        }
    }
}
