using System.Numerics;
using Kerbside.Desktop.Rendering;
using Kerbside.Engine.Rendering;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// The sun's shadow map. The still scenery's depths are drawn into a map of their own only when the shadowed
/// window has moved a step, the sun has turned or the scenery was merged again; every other frame the map the scene
/// reads gets those depths back where moving things were drawn the frame before, and the moving things are drawn
/// into it again. The kept window is a margin wider than the view's, on the same texel grid at the same texel size,
/// so a lookup reads what a map drawn afresh would hold; the shadows still fade out at the view's own window.
/// </summary>
public sealed partial class SceneRenderer
{
    private readonly RenderTexture2D _shadowMap;
    private readonly RenderTexture2D _stillShadows;
    private Matrix4x4 _lightViewProj = Matrix4x4.Identity;
    /// <summary>The view's own window inside the kept map: its centre (uv) and 1 / its half size (uv).</summary>
    private Vector4 _shadowWindow = new(0.5f, 0.5f, 2f, 2f);
    private bool _kept;
    private long _keptX, _keptY;
    private float _keptZ;
    private Vector3 _keptSun;
    private float _keptRadius;
    private StaticBatcher? _keptCells;
    private bool _keptFarDetail;
    /// <summary>Texel rectangles of the map that moving things were drawn into since the still depths were laid.</summary>
    private TexelRect[] _moved = new TexelRect[64];
    private int _movedCount;

    /// <summary>Texels the kept window reaches past the view's on each side: how far the view moves before it is drawn again.</summary>
    private int ShadowMargin => _shadowMapSize / 16;

    private int KeptMapSize => _shadowMapSize + 2 * ShadowMargin;

    /// <summary>Whether the still scenery's shadow depths are kept between frames (on; off draws them every frame, to compare).</summary>
    internal bool KeepStillShadows { get; set; } = true;

    /// <summary>Whether software GL waits for the shadow pass before the view is drawn (on; off to weigh it).</summary>
    internal bool WaitForShadowPass { get; set; } = true;

    /// <summary>Whether every frame draws the still depths as if the window had moved a step (for the bench).</summary>
    internal bool StepEveryFrame { get; set; }

    /// <summary>Frames whose shadow pass drew the still scenery (for tests and benches).</summary>
    internal int StillShadowDraws { get; private set; }

    private void DrawShadowMap(Camera focus, SceneLighting lighting)
    {
        float dist = Math.Clamp(lighting.ShadowDistance, 5f, 1000f);
        var camPos = focus.Transform.Position;
        var fwd = focus.Transform.Forward;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        float radius = dist * 0.55f;
        var centre = camPos + flat * (dist * 0.4f);
        centre.Y = camPos.Y * 0.5f;

        var up = MathF.Abs(_sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightView = Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, _sunDir, up);
        // The view's window snaps to whole texels so shadows do not shimmer as the camera moves.
        var c = Vector3.Transform(centre, lightView);
        float texel = radius * 2f / _shadowMapSize;
        long x = (long)MathF.Floor(c.X / texel), y = (long)MathF.Floor(c.Y / texel);
        float depthRange = radius * 6f;
        int margin = ShadowMargin;

        bool still = !KeepStillShadows || StepEveryFrame || !_kept || _keptSun != _sunDir || _keptRadius != radius || _keptFarDetail != FarDetail
            || !ReferenceEquals(_keptCells, _static) || _static.Changed.Count > 0
            || Math.Abs(x - _keptX) > margin || Math.Abs(y - _keptY) > margin || MathF.Abs(c.Z - _keptZ) > margin * texel;
        if (still)
        {
            (_kept, _keptX, _keptY, _keptZ, _keptSun, _keptRadius, _keptCells, _keptFarDetail) = (true, x, y, c.Z, _sunDir, radius, _static, FarDetail);
        }
        float half = radius + margin * texel;
        float kx = _keptX * texel, ky = _keptY * texel;
        var lightProj = Matrix4x4.CreateOrthographicOffCenterLeftHanded(kx - half, kx + half, ky - half, ky + half,
            _keptZ - depthRange * 0.6f, _keptZ + depthRange * 0.4f) * GlDepth;
        _lightViewProj = lightView * lightProj;
        _shadowWindow = new Vector4(0.5f + (x - _keptX) * texel / (2f * half), 0.5f + (y - _keptY) * texel / (2f * half),
            2f * half / radius, 2f * half / radius);

        var frustum = Frustum.FromViewProjection(_lightViewProj);
        _depthMaterial.Shader = _depth;
        if (still && !KeepStillShadows)
        {
            BeginCasters(_shadowMap, lightProj, lightView, clear: true);
            DrawStillCasters(frustum, camPos);
            // Nothing was kept: the next frame that keeps them draws them first.
            _kept = false;
        }
        else if (still)
        {
            StillShadowDraws++;
            BeginCasters(_stillShadows, lightProj, lightView, clear: true);
            DrawStillCasters(frustum, camPos);
            Gl.Flush();
            Gl.EndTarget();
            // Drawn again rather than copied: a copy is made by the CPU once the kept map is rasterised, and waiting
            // for that costs more than the draws.
            BeginCasters(_shadowMap, lightProj, lightView, clear: true);
            DrawStillCasters(frustum, camPos);
        }
        else
        {
            Gl.BeginTarget(_shadowMap);
            // Where moving things were drawn, the still depths come back before they are drawn where they are now.
            for (int i = 0; i < _movedCount; i++) Gl.CopyDepth(_stillShadows, _shadowMap, _moved[i]);
            BeginCasters(_shadowMap, lightProj, lightView, clear: false);
        }

        _movedCount = 0;
        foreach (var b in _batchList) b.Reset();
        int size = KeptMapSize;
        float toTexel = 1f / texel, left = kx - half, bottom = ky - half;
        foreach (var e in _dynamic)
        {
            if (!e.Visible || !e.Renderer.CastShadows || e.Batch!.Material.Transparent) continue;
            if (!frustum.Sphere(e.Center, e.Radius)) continue;
            e.Batch.Add(e.World, e.Center, e.Radius, e.Tint);
            var p = Vector3.Transform(e.Center, lightView);
            Moved(TexelRect.Around((p.X - left) * toTexel, (p.Y - bottom) * toTexel, e.Radius * toTexel, size));
        }
        DrawBatches(_depthMaterial, _depth, _depthInstanced, transparent: false, lit: false);
        Gl.Flush();
        Gl.EndTarget();
        // Software GL counts a texture as still being drawn into until the pass that drew it is both rasterised and
        // handed back; until then every change of texture in the view flushes the view's draws so far, which cuts
        // the main pass into many small ones. Waiting here for the small pass of moving things costs less; a pass
        // that drew the still scenery too takes longer to wait for than the flushes cost.
        if (!still && WaitForShadowPass && GpuFlush.Software) Gl.Finish();
    }

    private void BeginCasters(RenderTexture2D map, Matrix4x4 lightProj, Matrix4x4 lightView, bool clear)
    {
        if (clear)
        {
            Gl.BeginTarget(map);
            Gl.Clear(Raylib_cs.Color.White);
        }
        Gl.Flush();
        Gl.Matrices(Matrix4x4.Transpose(lightProj), Matrix4x4.Transpose(lightView));
        Gl.DepthTest(true);
        // Our front faces are clockwise on screen; drawing only back faces keeps lit surfaces free of acne.
        Gl.Culling(true, CullBack);
    }

    private void DrawStillCasters(in Frustum frustum, Vector3 camPos)
    {
        var reach = new ViewReach(camPos, float.PositiveInfinity, FarDetail);
        foreach (var cell in _static.Cells)
        {
            if (!cell.Key.CastShadows || cell.Merged == null || !reach.Sees(cell.Bounds, cell.Key.Range)) continue;
            if (!frustum.Sphere(cell.Bounds.Center, cell.Bounds.Size.Length() * 0.5f)) continue;
            DrawMeshParts(_gpu.Mesh(cell.Merged), _depthMaterial, Matrix4x4.Identity);
        }
    }

    private void Moved(TexelRect rect)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        if (_movedCount == _moved.Length) Array.Resize(ref _moved, _moved.Length * 2);
        _moved[_movedCount++] = rect;
    }

    private static RenderTexture2D LoadShadowMap(int size)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        target.Texture.Width = size;
        target.Texture.Height = size;
        Rlgl.EnableFramebuffer(target.Id);
        target.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        target.Depth.Width = size;
        target.Depth.Height = size;
        target.Depth.Format = (PixelFormat)19;
        target.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        return target;
    }

    /// <summary>The map's framebuffer and, with it, its depth texture.</summary>
    private static void UnloadShadowMap(RenderTexture2D map) => Rlgl.UnloadFramebuffer(map.Id);
}
