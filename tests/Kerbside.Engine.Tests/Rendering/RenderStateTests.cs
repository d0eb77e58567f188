/*
 * Checks how out-of-range input is dropped, clamped or refused, and how derived state such as
 * version counters, lit flags and world bounds follows its inputs. The tests mostly build one
 * object, change it and read it back. The light test alone goes through a host, and takes its
 * light from the active scene.
 */
using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.Tests.Rendering;

/// <summary>Textures, colours, lights, scene lighting and bounds: the small state types the renderer reads.</summary>
public class RenderStateTests
{
    [Fact]
    public void TexturePixelsRoundTripAndChangesAreCounted()
    {
        var t = Texture.Create("t", 4, 2);
        t.SetPixel(3, 1, new Color(1f, 0.5f, 0f, 1f));
        // Outside the 4 by 2 texture: the write is ignored and does not throw.
        t.SetPixel(9, 9, Color.White);
        // Channels are stored as bytes: 0.5 · 255 = 127.5 rounds up to 128.
        Assert.Equal(Color.FromBytes(255, 128, 0), t.GetPixel(3, 1));
        Assert.Equal(Color.Clear, t.GetPixel(0, 0));
        int v = t.Version;
        t.Fill(Color.Red);
        Assert.Equal(Color.Red, t.GetPixel(2, 0));
        Assert.NotEqual(v, t.Version);

        var target = Texture.CreateRenderTarget("minimap", 256, 256);
        Assert.True(target.IsRenderTarget);
        Assert.Empty(target.Pixels);
        Assert.Throws<ArgumentOutOfRangeException>(() => Texture.Create("bad", 0, 4));
    }

    /// <summary>
    /// The leading # is optional. Six digits mean full alpha; eight carry the alpha last, so 80
    /// becomes 128.
    /// </summary>
    [Theory]
    [InlineData("#ff8000", 255, 128, 0, 255)]
    [InlineData("00ff0080", 0, 255, 0, 128)]
    public void ColoursFromHex(string hex, byte r, byte g, byte b, byte a)
    {
        Assert.Equal(Color.FromBytes(r, g, b, a), Color.FromHex(hex));
    }

    /// <summary>
    /// Three-digit shorthand, letters beyond f and empty text all end in the same exception type.
    /// </summary>
    [Theory]
    [InlineData("#fff")]
    [InlineData("#gg0000")]
    [InlineData("")]
    public void BadHexColoursAreRefused(string hex) => Assert.Throws<FormatException>(() => Color.FromHex(hex));

    [Fact]
    public void ColourBytesClampAndLerpStaysBetween()
    {
        var hot = new Color(2f, -1f, 0.5f);
        Assert.Equal((byte)255, hot.Byte(0));
        Assert.Equal((byte)0, hot.Byte(1));
        Assert.Equal((byte)128, hot.Byte(2));
        // The factor 3 is treated as 1; unclamped, each colour channel would come out as 3.
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
    }

    [Fact]
    public void LightsAreLitOnlyWhenSwitchedOnAndBright()
    {
        var (_, host) = TestEngine.With(s => s.Create("lamp").AddComponent(new Light { Intensity = 8f }));
        var light = host.Engine.ActiveScene.FindFirst<Light>()!;
        Assert.True(light.IsLit);
        light.Intensity = -3f;
        Assert.Equal(0f, light.Intensity);
        Assert.False(light.IsLit);
        // Each condition is put back before the next is broken, so only one cause at a time can
        // switch the light off.
        light.Intensity = 8f;
        light.Enabled = false;
        Assert.False(light.IsLit);
        light.Enabled = true;
        light.Object.SetActive(false);
        Assert.False(light.IsLit);
    }

    [Fact]
    public void SunDirectionIsKeptNormalisedAndIgnoresZero()
    {
        var lighting = new SceneLighting { SunDirection = new Vector3(0f, -10f, 0f) };
        Assert.Equal(-Vector3.UnitY, lighting.SunDirection);
        // A zero vector has no direction and normalising it would give NaN, so the last valid
        // direction stays.
        lighting.SunDirection = Vector3.Zero;
        Assert.Equal(-Vector3.UnitY, lighting.SunDirection);
    }

    [Fact]
    public void RendererBoundsFollowTheTransform()
    {
        var o = new SceneObject("crate");
        o.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // Scale acts along the mesh's own axes, before the rotation, which is why the doubled
        // width ends up along world z.
        o.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var r = o.AddComponent(new MeshRenderer(MeshBuilder.Box(new Vector3(1f, 1f, 4f)), new Material()));
        var b = r.WorldBounds;
        // Rotated a quarter turn the 4 m length lies along x, the doubled 1 m width along z.
        Assert.Equal(4f, b.Size.X, 3);
        Assert.Equal(2f, b.Size.Z, 3);
        Assert.Equal(new Vector3(10f, 0f, 0f), b.Center);
    }
}
