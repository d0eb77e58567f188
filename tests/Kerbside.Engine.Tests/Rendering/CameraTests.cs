/*
 * Checks the camera's projection between world and viewport, the limits on its settings and its
 * main-camera tag. The viewport runs from 0 to 1 with (0.5, 0.5) at the centre and y growing
 * upwards; the z of a projected point is its depth along the view axis, negative behind the
 * camera. MakeCamera poses a scene object and attaches a camera to it, and the projection tests
 * compare the results with geometry worked out by hand, without running a frame.
 */
using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The pose goes on the owning object, because the camera looks out from that object's
    /// transform. The aspect is fixed at 16:9, which the edge test relies on.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Quaternion rotation, float fov = 60f)
    {
        var o = new SceneObject("cam");
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation;
        return o.AddComponent(new Camera { FieldOfView = fov, Aspect = 16f / 9f });
    }

    /// <summary>
    /// NaN as an expected x or y means that coordinate is not checked: for the point behind the
    /// camera only the depth of -5 is asserted.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, 0.5f, 10f)]
    [InlineData(0f, 0f, -5f, float.NaN, float.NaN, -5f)]
    public void PointsAheadAndBehind(float x, float y, float z, float vx, float vy, float vz)
    {
        var p = MakeCamera(Vector3.Zero, Quaternion.Identity).WorldToViewportPoint(new Vector3(x, y, z));
        if (!float.IsNaN(vx)) Assert.Equal(vx, p.X, 4);
        if (!float.IsNaN(vy)) Assert.Equal(vy, p.Y, 4);
        Assert.Equal(vz, p.Z, 4);
    }

    [Fact]
    public void RightIsRightAndUpIsUpAtTheEdgesOfTheView()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        // Half of the 60° vertical field of view is 30°, so at depth 10 the top edge lies at 10 ·
        // tan 30° ≈ 5.77, and the right edge at 16/9 of that, ≈ 10.26.
        float t = MathF.Tan(30f * MathF.PI / 180f) * 10f;
        var top = cam.WorldToViewportPoint(new Vector3(0f, t, 10f));
        var right = cam.WorldToViewportPoint(new Vector3(t * 16f / 9f, 0f, 10f));
        Assert.Equal(1f, top.Y, 3);
        Assert.Equal(0.5f, top.X, 3);
        Assert.Equal(1f, right.X, 3);
    }

    [Fact]
    public void ATurnedCameraSeesWhatItFaces()
    {
        // Yaw +90°: +z turns towards +x.
        var cam = MakeCamera(new Vector3(1f, 2f, 3f), Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f));
        var p = cam.WorldToViewportPoint(new Vector3(11f, 2f, 3f));
        Assert.Equal(0.5f, p.X, 3);
        Assert.Equal(0.5f, p.Y, 3);
        Assert.Equal(10f, p.Z, 3);
        // Its right is world -z.
        Assert.True(cam.WorldToViewportPoint(new Vector3(11f, 2f, 0f)).X > 0.5f);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.1f, 0.9f)]
    [InlineData(0.95f, 0.2f)]
    public void RaysThroughTheViewportLandBackOnTheSamePoint(float vx, float vy)
    {
        var cam = MakeCamera(new Vector3(5f, 3f, -2f), Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0f), 50f);
        var dir = cam.ViewportPointToRay(new Vector2(vx, vy), out var origin);
        Assert.Equal(1f, dir.Length(), 4);
        // All points ahead along one ray share a viewport position, so the distance of 7 only has
        // to be positive.
        var p = cam.WorldToViewportPoint(origin + dir * 7f);
        Assert.Equal(vx, p.X, 3);
        Assert.Equal(vy, p.Y, 3);
        Assert.True(p.Z > 0f);
    }

    [Fact]
    public void FacesTowardsTheCameraWindClockwiseOnScreen()
    {
        // The desktop culls by screen winding, so the engine's convention must hold from every side.
        var box = MeshBuilder.Box(new Vector3(2f, 2f, 2f));
        var views = new[]
        {
            MakeCamera(new Vector3(0f, 0f, -8f), Quaternion.Identity),
            MakeCamera(new Vector3(8f, 0f, 0f), Quaternion.CreateFromYawPitchRoll(-MathF.PI / 2f, 0f, 0f)),
            MakeCamera(new Vector3(0f, 8f, 0f), Quaternion.CreateFromYawPitchRoll(0f, MathF.PI / 2f, 0f)),
        };
        foreach (var cam in views)
        {
            int facing = 0;
            for (int t = 0; t < box.Indices.Length; t += 3)
            {
                var a = box.Positions[box.Indices[t]];
                var b = box.Positions[box.Indices[t + 1]];
                var c = box.Positions[box.Indices[t + 2]];
                var n = Vector3.Cross(b - a, c - a);
                // A dot product of zero or less means the face is turned away or seen edge-on, so
                // its screen winding says nothing about the convention.
                if (Vector3.Dot(n, cam.Transform.Position - a) <= 0f) continue;
                facing++;
                var sa = cam.WorldToViewportPoint(a);
                var sb = cam.WorldToViewportPoint(b);
                var sc = cam.WorldToViewportPoint(c);
                // Twice the signed area on screen, with y up. Clockwise comes out negative: (0,0),
                // (0,1), (1,0) gives 0 · 0 - 1 · 1 = -1.
                float area = (sb.X - sa.X) * (sc.Y - sa.Y) - (sc.X - sa.X) * (sb.Y - sa.Y);
                Assert.True(area < 0f, "a face towards the camera winds counter-clockwise on screen");
            }
            // Seen along an axis, only one side of the box faces the camera, and a side is two
            // triangles. The count also stops the test from passing with every triangle skipped.
            Assert.Equal(2, facing);
        }
    }

    [Fact]
    public void SettingsStayInRange()
    {
        var cam = new Camera { FieldOfView = 0f, NearClipPlane = -1f };
        Assert.Equal(1f, cam.FieldOfView);
        Assert.True(cam.NearClipPlane > 0f);
        // NaN cannot be clamped by comparison, so it gets the value 60 and not the lower limit of
        // 1 that zero was raised to.
        cam.FieldOfView = float.NaN;
        Assert.Equal(60f, cam.FieldOfView);
        cam.FarClipPlane = 0f;
        Assert.True(cam.FarClipPlane > cam.NearClipPlane);
        cam.Aspect = 0f;
        Assert.True(cam.Aspect > 0f);
        cam.RenderInterval = 0;
        Assert.Equal(1, cam.RenderInterval);
    }

    [Fact]
    public void OnlyTheCameraTaggedMainCameraIsMain()
    {
        var main = new SceneObject("a") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var other = new SceneObject("b").AddComponent<Camera>();
        Assert.True(main.IsMain);
        Assert.False(other.IsMain);
    }
}
