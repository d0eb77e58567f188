using System.Numerics;
using Kerbside.Desktop.Rendering;
using Kerbside.Engine.Diagnostics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Raylib_cs;
using EngineColor = Kerbside.Engine.Rendering.Color;
using EngineMaterial = Kerbside.Engine.Rendering.Material;
using EngineMesh = Kerbside.Engine.Rendering.Mesh;

namespace Kerbside.Desktop;

/// <summary>
/// Draws the running scene from engine state: cameras with render targets first, then the main camera to the
/// screen. One sun with a shadow map, sky, hemisphere ambient, distance fog, up to eight point and spot lights,
/// emission and particle billboards. Static geometry is merged per map cell; moving copies of a mesh are instanced.
/// </summary>
public sealed partial class SceneRenderer : IDisposable
{
    private readonly int _shadowMapSize;
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly Log _log;
    private readonly GpuCache _gpu = new();
    private readonly SceneContents _contents = new();
    private StaticBatcher _static = new();
    private readonly SceneryPictures _pictures;
    /// <summary>KERBSIDE_MAP_PICTURES=0 draws maps from the scenery's geometry, to compare the two.</summary>
    private static readonly bool PicturesAllowed = Environment.GetEnvironmentVariable("KERBSIDE_MAP_PICTURES") != "0";
    private readonly List<DynamicEntry> _dynamic = new();
    private readonly Dictionary<MeshRenderer, DynamicEntry> _dynamicByRenderer = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<MeshRenderer> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(EngineMesh, BatchKey), InstanceBatch> _batches = new();
    private readonly List<InstanceBatch> _batchList = new();
    private readonly List<Camera> _targetCameras = new();
    private readonly Light?[] _chosenLights = new Light?[ShaderSource.MaxLights];
    private readonly float[] _chosenScore = new float[ShaderSource.MaxLights];
    private readonly Vector4[] _lightPosRange = new Vector4[ShaderSource.MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[ShaderSource.MaxLights];
    private readonly Vector4[] _lightSpot = new Vector4[ShaderSource.MaxLights];
    private readonly Vector4[] _drawPosRange = new Vector4[ShaderSource.MaxLights];
    private readonly Vector4[] _drawColor = new Vector4[ShaderSource.MaxLights];
    private readonly Vector4[] _drawSpot = new Vector4[ShaderSource.MaxLights];
    private readonly SceneLighting _defaultLighting = new();

    /// <summary>The scene's own lighting while it is on, else the default one.</summary>
    private SceneLighting ActiveLighting => _contents.Lighting is { IsActiveAndEnabled: true } l ? l : _defaultLighting;
    private LitShader _lit;
    private LitShader _litInstanced;
    private readonly Shader _depth;
    private readonly Shader _depthInstanced;
    private readonly SkyDome _sky;
    private readonly Texture2D _particleTexture;
    private Raylib_cs.Material _material;
    private Raylib_cs.Material _depthMaterial;
    private int _contentsGeneration = -1;
    private Kerbside.Engine.Scenes.Scene? _lastScene;
    private StaticCell[] _cellOrder = new StaticCell[64];
    private float[] _cellKeys = new float[64];
    private ViewReach _view;
    private bool _shadowsOn;
    private readonly bool _shadowsAllowed;
    private bool _viewShadows;
    private Vector3 _sunDir;
    private Vector3 _sunColor;
    private int _lightCount;
    private long _flushedAt;
    /// <summary>Triangles sent between two flushes of the main view's scenery.</summary>
    private const int FlushTriangles = 30000;

    /// <param name="shadowMapSize">Texels along a side of the sun's shadow map; 0 draws no shadows.</param>
    public SceneRenderer(Log log, int shadowMapSize = 2048)
    {
        _shadowMapSize = shadowMapSize > 0 ? shadowMapSize : 1;
        _shadowsAllowed = shadowMapSize > 0;
        _log = log;
        GpuCache.Current = _gpu;
        _lit = new LitShader(Raylib.LoadShaderFromMemory(ShaderSource.LitVertex(false), ShaderSource.LitFragment), false);
        _litInstanced = new LitShader(Raylib.LoadShaderFromMemory(ShaderSource.LitVertex(true), ShaderSource.LitFragment), true);
        _depth = Raylib.LoadShaderFromMemory(ShaderSource.DepthVertex(false), ShaderSource.DepthFragment);
        _depthInstanced = Raylib.LoadShaderFromMemory(ShaderSource.DepthVertex(true), ShaderSource.DepthFragment);
        unsafe
        {
            _depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_depthInstanced, "instanceTransform");
        }
        _sky = new SkyDome();
        _shadowMap = LoadShadowMap(KeptMapSize);
        _stillShadows = LoadShadowMap(KeptMapSize);
        _particleTexture = ParticleTexture.Make();
        _material = Raylib.LoadMaterialDefault();
        _depthMaterial = Raylib.LoadMaterialDefault();
        _pictures = new SceneryPictures(DrawScenery);
        if (!Raylib.IsShaderValid(_lit.Shader) || !Raylib.IsShaderValid(_litInstanced.Shader) || !_sky.IsValid)
            _log.Write("Scene shaders failed to compile; the scene will draw with raylib's default shader.");
    }

    /// <summary>Draw calls of the last frame (meshes, instanced batches and particle flushes).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles of the meshes drawn in the last frame, every instance and pass counted.</summary>
    public long Triangles { get; private set; }

    /// <summary>Objects drawn in the last frame, counting every instance.</summary>
    public int ObjectsDrawn { get; private set; }

    /// <summary>Time spent issuing the render-target cameras (Stopwatch ticks, summed; for the bench).</summary>
    internal long TargetTicks;

    /// <summary>Whether views with fog skip what lies past its end (on; the bench turns it off to weigh it).</summary>
    internal bool CullBeyondFog { get; set; } = true;

    /// <summary>Whether renderers' draw distances apply (on; off draws near detail everywhere and no far stand-ins, for the bench).</summary>
    internal bool FarDetail { get; set; } = true;

    /// <summary>The GPU copies of the scene's meshes and textures.</summary>
    public GpuCache Gpu => _gpu;

    /// <summary>
    /// Brings the renderer up to date with the running scene without drawing: what it draws, the merged cells and the
    /// GPU copies; a scene about to show does this a frame ahead, so its first frame only draws.
    /// </summary>
    public void Prepare(GameEngine engine)
    {
        _contents.Refresh(engine);
        if (_contents.Generation != _contentsGeneration)
        {
            _contentsGeneration = _contents.Generation;
            SyncDynamic(engine.ActiveScene != _lastScene);
            if (engine.ActiveScene != _lastScene) TakeWarmedCells(engine.ActiveScene);
            _lastScene = engine.ActiveScene;
            _static.Sync(_contents);
        }
        _static.Update(_gpu);
        _gpu.Preload(_contents.Dynamic);
        _pictures.Invalidate(_static.Changed);
    }

    /// <summary>Draws every camera of the running scene; the main camera fills a <paramref name="width"/> × <paramref name="height"/> screen.</summary>
    public void Draw(GameEngine engine, int width, int height) => Draw(engine, width, height, mainView: true);

    /// <summary>
    /// As <see cref="Draw(GameEngine, int, int)"/>; without <paramref name="mainView"/> only the shadow map and the
    /// pictures of the cameras that draw into textures (the minimap) are made, the screen is cleared; without
    /// <paramref name="targetViews"/> those pictures wait too.
    /// </summary>
    public void Draw(GameEngine engine, int width, int height, bool mainView, bool targetViews = true)
    {
        DrawCalls = 0;
        Triangles = 0;
        _flushedAt = 0;
        ObjectsDrawn = 0;
        _gpu.NextFrame();
        Prepare(engine);

        var lighting = ActiveLighting;
        ResolveSun(lighting);
        float alpha = engine.Clock.FixedStepAlpha;
        UpdatePoses(alpha);
        UpdateParticles();

        Camera? main = null;
        _targetCameras.Clear();
        foreach (var cam in _contents.Cameras)
        {
            if (!cam.IsActiveAndEnabled) continue;
            if (cam.TargetTexture != null) InsertByDepth(cam);
            else if (cam.IsMain && (main == null || cam.Depth > main.Depth)) main = cam;
        }

        var shadowFocus = main ?? (_targetCameras.Count > 0 ? _targetCameras[0] : null);
        _shadowsOn = _shadowsAllowed && shadowFocus != null && lighting.ShadowStrength > 0f && _sunColor != Vector3.Zero;
        if (_shadowsOn) DrawShadowMap(shadowFocus!, lighting);

        long targets0 = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var cam in _targetCameras)
        {
            if (!targetViews) break;
            if (cam.FramesUntilRender > 0)
            {
                cam.FramesUntilRender--;
                continue;
            }
            cam.FramesUntilRender = cam.RenderInterval - 1;
            // Pictures for the HUD (minimap, mirror) are not the scene's own draws: a tape leaves them out.
            var tape = Gl.Tape;
            Gl.Tape = null;
            bool pictured = PicturesAllowed && cam.SceneryPictureHeight is float plane && _pictures.Prepare(cam, plane, _static.Cells);
            var rt = _gpu.Target(cam.TargetTexture!);
            Gl.BeginTarget(rt);
            DrawView(cam, lighting, cam.TargetTexture!.Width, cam.TargetTexture.Height, pictured);
            Gl.EndTarget();
            Gl.Tape = tape;
            cam.MarkRendered();
        }

        TargetTicks += System.Diagnostics.Stopwatch.GetTimestamp() - targets0;
        if (main != null && mainView) DrawView(main, lighting, width, height);
        else Gl.Clear(mainView ? ToRaylib(lighting.SkyHorizonColor) : Raylib_cs.Color.Black);
        // The HUD follows without a flush: the last of the scenery and the HUD over it are rasterised together, a
        // tile at a time, rather than the HUD's tiles loaded and stored again in a pass of their own.
        Gl.Restore2D(width, height);
    }

    /// <summary>Hands what was drawn so far on to the GPU (every so many triangles of the main view's scenery).</summary>
    private void Flush()
    {
        Gl.Submit();
        _flushedAt = Triangles;
    }


    private void InsertByDepth(Camera cam)
    {
        int i = _targetCameras.Count;
        _targetCameras.Add(cam);
        while (i > 0 && _targetCameras[i - 1].Depth > cam.Depth)
        {
            _targetCameras[i] = _targetCameras[i - 1];
            i--;
        }
        _targetCameras[i] = cam;
    }

    private void SyncDynamic(bool sceneChanged)
    {
        if (sceneChanged)
        {
            // A new scene brings its own meshes and materials; the old batches would only hold them alive.
            _batches.Clear();
            _batchList.Clear();
            foreach (var e in _dynamic) e.Batch = null;
        }
        _seen.Clear();
        foreach (var r in _contents.Dynamic)
        {
            _seen.Add(r);
            if (!_dynamicByRenderer.ContainsKey(r))
            {
                var e = new DynamicEntry(r);
                _dynamicByRenderer[r] = e;
                _dynamic.Add(e);
            }
        }
        for (int i = _dynamic.Count - 1; i >= 0; i--)
        {
            if (_seen.Contains(_dynamic[i].Renderer)) continue;
            _dynamicByRenderer.Remove(_dynamic[i].Renderer);
            _dynamic.RemoveAt(i);
        }
        // Bodies come and go with components, which is what made us gather again. A gathering comes round far more
        // often than the cache lets an unseen mesh go: what is still in the scene stays loaded.
        foreach (var e in _dynamic)
        {
            e.UnderBody = PoseInterpolation.UnderBody(e.Renderer.Transform);
            if (e.Renderer.Mesh is { } mesh) _gpu.KeepLoaded(mesh);
        }
    }

    private void ResolveSun(SceneLighting lighting)
    {
        var dir = lighting.SunDirection;
        var color = lighting.SunColor.Rgb * lighting.SunIntensity;
        foreach (var light in _contents.Lights)
        {
            if (light.Type != LightType.Directional || !light.IsActiveAndEnabled) continue;
            dir = light.Transform.Forward;
            color = light.Color.Rgb * light.Intensity;
            break;
        }
        _sunDir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : -Vector3.UnitY;
        _sunColor = color;
    }

    private void UpdatePoses(float alpha)
    {
        foreach (var e in _dynamic)
        {
            var r = e.Renderer;
            e.Visible = r.Mesh != null && r.Material != null && r.IsActiveAndEnabled;
            if (!e.Visible) continue;
            e.World = PoseInterpolation.World(r.Transform, e.UnderBody, alpha);
            var b = r.Mesh!.Bounds;
            e.Center = Vector3.Transform(b.Center, e.World);
            float scale = MathF.Max(new Vector3(e.World.M11, e.World.M12, e.World.M13).Length(),
                MathF.Max(new Vector3(e.World.M21, e.World.M22, e.World.M23).Length(), new Vector3(e.World.M31, e.World.M32, e.World.M33).Length()));
            e.Radius = b.Size.Length() * 0.5f * scale;
            var key = BatchKey.Of(r.Material!);
            if (e.Batch == null || e.Batch.Mesh != r.Mesh || e.Batch.Key != key) e.Batch = BatchFor(r.Mesh, key, r.Material!);
            e.Tint = r.Material!.Color;
        }
    }

    private void UpdateParticles()
    {
        // Particle systems advance in the engine's frame; nothing to do here but keep the list current.
    }

    private InstanceBatch BatchFor(EngineMesh mesh, BatchKey key, EngineMaterial like)
    {
        if (!_batches.TryGetValue((mesh, key), out var batch))
        {
            var white = like.Clone(like.Name);
            white.Color = EngineColor.White.WithAlpha(key.Alpha);
            batch = new InstanceBatch(mesh, key, white);
            _batches[(mesh, key)] = batch;
            _batchList.Add(batch);
        }
        return batch;
    }

    // ---- main pass ----

    /// <param name="pictured">Static scenery from the pictures prepared for the camera instead of its geometry.</param>
    private void DrawView(Camera cam, SceneLighting lighting, int width, int height, bool pictured = false)
    {
        if (width <= 0 || height <= 0) return;
        cam.Aspect = (float)width / height;
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix * GlDepth;
        var viewProj = view * proj;
        var camPos = cam.Transform.Position;
        bool fog = lighting.FogEnabled && cam.DrawFog;

        Gl.Flush();
        Gl.Clear(ToRaylib(cam.Clear == CameraClear.SolidColor ? cam.BackgroundColor : lighting.SkyHorizonColor));
        SetSceneState(view, proj);

        if (cam.DrawPointLights) ChooseLights(camPos);
        else _lightCount = 0;
        bool shadows = _shadowsOn && cam.DrawShadows;
        _viewShadows = shadows;
        SetViewUniforms(_lit, camPos, lighting, fog, shadows);
        SetViewUniforms(_litInstanced, camPos, lighting, fog, shadows);

        var frustum = Frustum.FromViewProjection(viewProj);
        int mask = cam.CullingMask;

        // Opaque first, near to far so hidden pixels are rejected early: moving objects, then static cells.
        // Nothing past the fog's end shows but as fog: it is not drawn.
        _view = new ViewReach(camPos, fog && CullBeyondFog ? lighting.FogEnd : float.PositiveInfinity, FarDetail);
        CollectBatches(frustum, mask, transparent: false);
        DrawBatches(_material, _lit.Shader, _litInstanced.Shader, transparent: false, lit: true);
        if (pictured) DrawCalls += _pictures.DrawGround();
        else DrawCells(frustum, transparent: false);

        // The sky fills only what no geometry covered.
        if (cam.Clear == CameraClear.Sky)
        {
            _sky.Draw(viewProj, lighting, fog, _sunDir, _sunColor);
            DrawCalls++;
            SetSceneState(view, proj);
        }

        Gl.Flush();
        Gl.Blend(BlendMode.Alpha);
        Gl.DepthMask(false);
        if (!pictured) DrawCells(frustum, transparent: true);
        CollectBatches(frustum, mask, transparent: true);
        DrawBatches(_material, _lit.Shader, _litInstanced.Shader, transparent: true, lit: true);
        Gl.Flush();
        Gl.DepthMask(true);
        Gl.Blend(null);

        DrawParticles(view, camPos, lighting, fog, mask);
    }

    /// <summary>The static scenery alone, lit as the camera would see it but without fog, shadows or lamps: a picture for a map.</summary>
    private void DrawScenery(Camera cam, Matrix4x4 view, Matrix4x4 proj, Vector3 eye)
    {
        var lighting = ActiveLighting;
        Gl.Clear(ToRaylib(cam.Clear == CameraClear.SolidColor ? cam.BackgroundColor : lighting.SkyHorizonColor));
        SetSceneState(view, proj);
        _lightCount = 0;
        _viewShadows = false;
        SetViewUniforms(_lit, eye, lighting, fog: false, shadows: false);
        var frustum = Frustum.FromViewProjection(view * proj);
        // The near detail everywhere, and no far stand-ins: a picture is seen close up on the map.
        _view = new ViewReach(eye, float.PositiveInfinity, Ranges: false);
        DrawCells(frustum, transparent: false);
        Gl.Flush();
        Gl.Blend(BlendMode.Alpha);
        Gl.DepthMask(false);
        DrawCells(frustum, transparent: true);
        Gl.Flush();
        Gl.DepthMask(true);
        Gl.Blend(null);
    }

    private static void SetSceneState(Matrix4x4 view, Matrix4x4 proj)
    {
        Gl.Flush();
        Gl.Matrices(Matrix4x4.Transpose(proj), Matrix4x4.Transpose(view));
        Gl.DepthTest(true);
        Gl.DepthMask(true);
        Gl.Culling(true, CullFront);
    }

    private void CollectBatches(in Frustum frustum, int mask, bool transparent)
    {
        foreach (var b in _batchList) b.Reset();
        foreach (var e in _dynamic)
        {
            if (!e.Visible || e.Batch!.Material.Transparent != transparent) continue;
            if ((mask & (1 << e.Renderer.Object.Layer)) == 0) continue;
            if (!frustum.Sphere(e.Center, e.Radius) || !_view.Sees(e.Center, e.Radius, DrawRange.Of(e.Renderer))) continue;
            e.Batch.Add(e.World, e.Center, e.Radius, e.Tint);
        }
    }

    private void DrawCells(in Frustum frustum, bool transparent)
    {
        var cells = _static.Cells;
        int n = 0;
        if (_cellOrder.Length < cells.Count)
        {
            _cellOrder = new StaticCell[cells.Count * 2];
            _cellKeys = new float[cells.Count * 2];
        }
        foreach (var cell in cells)
        {
            if (cell.Merged == null || cell.Material.Transparent != transparent) continue;
            var centre = cell.Bounds.Center;
            float radius = cell.Bounds.Size.Length() * 0.5f;
            if (!frustum.Sphere(centre, radius) || !_view.Sees(cell.Bounds, cell.Key.Range)) continue;
            // Huge cells (ground, long roads) go last: they are behind nearly everything else.
            float key = Vector3.Distance(centre, _view.Eye) + (radius > 60f ? 1e6f : 0f);
            _cellOrder[n] = cell;
            _cellKeys[n] = transparent ? -key : key;
            n++;
        }
        Array.Sort(_cellKeys, _cellOrder, 0, n);
        for (int i = 0; i < n; i++)
        {
            var cell = _cellOrder[i];
            BindLights(_lit, cell.Bounds);
            BindMaterial(_lit, cell.Material);
            DrawMeshParts(_gpu.Mesh(cell.Merged!), _material, Matrix4x4.Identity);
            // A software renderer rasterises what was sent while this thread goes on transforming the rest.
            if (Triangles - _flushedAt >= FlushTriangles) Flush();
            ObjectsDrawn += cell.Members.Count;
            _cellOrder[i] = null!;
        }
    }

    private void DrawBatches(Raylib_cs.Material depthMaterial, Shader single, Shader instanced, bool transparent, bool lit)
    {
        foreach (var b in _batchList)
        {
            if (b.Count == 0 || b.Material.Transparent != transparent) continue;
            var gpu = _gpu.Mesh(b.Mesh);
            bool many = b.Count > 1;
            if (lit)
            {
                BindLights(many ? _litInstanced : _lit, b.Bounds);
                BindMaterial(many ? _litInstanced : _lit, b.Material);
                // A lone instance is drawn plainly, its colour through the material.
                if (!many) SetDiffuse(b.FirstTint.WithAlpha(b.Key.Alpha));
            }
            var material = lit ? _material : depthMaterial;
            material.Shader = many ? instanced : single;
            foreach (var part in gpu.Parts)
            {
                if (many) Gl.DrawMeshInstanced(part, material, b.Transforms, b.Count);
                else Gl.DrawMesh(part, material, b.FirstWorld);
                DrawCalls++;
                Triangles += (long)part.TriangleCount * (many ? b.Count : 1);
            }
            ObjectsDrawn += b.Count;
        }
    }

    private void DrawMeshParts(GpuMesh gpu, Raylib_cs.Material material, Matrix4x4 world)
    {
        foreach (var part in gpu.Parts)
        {
            Gl.DrawMesh(part, material, world);
            DrawCalls++;
            Triangles += part.TriangleCount;
        }
    }

    private unsafe void BindMaterial(LitShader shader, EngineMaterial m)
    {
        _material.Shader = shader.Shader;
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = ToRaylib(m.Color);
        if (m.Texture != null && _gpu.TryGetTexture(m.Texture, out var tex)) map->Texture = tex;
        else map->Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var occlusion = &_material.Maps[(int)MaterialMapIndex.Occlusion];
        // Without shadows the map stays unbound, so this view need not wait for the shadow pass to finish.
        occlusion->Texture = _viewShadows ? _shadowMap.Depth : default;
        shader.SetMaterial(m);
    }

    private unsafe void SetDiffuse(EngineColor c) => _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(c);

    private void SetViewUniforms(LitShader s, Vector3 camPos, SceneLighting lighting, bool fog, bool shadows)
    {
        float amb = lighting.AmbientIntensity;
        s.SetView(camPos, _sunDir, _sunColor, lighting.AmbientSkyColor.Rgb * amb, lighting.AmbientGroundColor.Rgb * amb,
            lighting.FogColor.Rgb, new Vector3(lighting.FogStart, lighting.FogEnd, fog ? 1f : 0f),
            new Vector3(KeptMapSize, Math.Clamp(lighting.ShadowStrength, 0f, 1f), shadows ? 1f : 0f),
            _lightViewProj, _shadowWindow,
            shadows ? Math.Clamp(lighting.ShadowDistance, 5f, 1000f) * 1.1f / _shadowMapSize * 1.5f : 0f);
    }

    /// <summary>Sends the chosen lights that reach a box; most draws get none and skip the light loop.</summary>
    private void BindLights(LitShader shader, Bounds bounds)
    {
        int mask = 0, n = 0;
        for (int i = 0; i < _lightCount; i++)
        {
            var pr = _lightPosRange[i];
            var p = new Vector3(pr.X, pr.Y, pr.Z);
            var nearest = Vector3.Clamp(p, bounds.Min, bounds.Max);
            if (Vector3.DistanceSquared(nearest, p) >= pr.W * pr.W) continue;
            mask |= 1 << i;
            _drawPosRange[n] = pr;
            _drawColor[n] = _lightColor[i];
            _drawSpot[n] = _lightSpot[i];
            n++;
        }
        shader.SetLights(mask, n, _drawPosRange, _drawColor, _drawSpot);
    }

    private void ChooseLights(Vector3 camPos)
    {
        int n = 0;
        foreach (var light in _contents.Lights)
        {
            if (light.Type == LightType.Directional || !light.IsLit) continue;
            var pos = light.Transform.Position;
            float score = Vector3.Distance(pos, camPos) - light.Range;
            if (n < _chosenLights.Length)
            {
                _chosenLights[n] = light;
                _chosenScore[n] = score;
                n++;
                continue;
            }
            int worst = 0;
            for (int i = 1; i < n; i++) if (_chosenScore[i] > _chosenScore[worst]) worst = i;
            if (score < _chosenScore[worst])
            {
                _chosenLights[worst] = light;
                _chosenScore[worst] = score;
            }
        }
        for (int i = 0; i < n; i++)
        {
            var light = _chosenLights[i]!;
            var pos = light.Transform.Position;
            _lightPosRange[i] = new Vector4(pos, light.Range);
            _lightColor[i] = new Vector4(light.Color.Rgb * (light.Intensity * 0.6f), 0f);
            if (light.Type == LightType.Spot)
            {
                var dir = light.Transform.Forward;
                _lightSpot[i] = new Vector4(dir, MathF.Cos(light.SpotAngle * MathF.PI / 360f));
            }
            else
            {
                _lightSpot[i] = new Vector4(0f, 0f, 1f, -2f);
            }
            _chosenLights[i] = null;
        }
        _lightCount = n;
    }

    private void DrawParticles(Matrix4x4 view, Vector3 camPos, SceneLighting lighting, bool fog, int mask)
    {
        bool any = false;
        foreach (var ps in _contents.Particles)
        {
            if (ps.ParticleCount > 0 && ps.IsActiveAndEnabled) { any = true; break; }
        }
        if (!any) return;
        // Camera right and up in world space: the columns of the view rotation.
        var right = new Vector3(view.M11, view.M21, view.M31);
        var up = new Vector3(view.M12, view.M22, view.M32);
        Gl.Flush();
        Gl.Culling(false);
        Gl.DepthMask(false);
        float fogStart = lighting.FogStart, fogEnd = Math.Max(lighting.FogEnd, lighting.FogStart + 0.01f);
        for (int additive = 0; additive < 2; additive++)
        {
            Gl.Blend(additive == 1 ? BlendMode.Additive : BlendMode.Alpha);
            Gl.BeginQuads(null, _particleTexture.Id);
            foreach (var ps in _contents.Particles)
            {
                if (ps.Additive != (additive == 1) || ps.ParticleCount == 0 || !ps.IsActiveAndEnabled) continue;
                if ((mask & (1 << ps.Object.Layer)) == 0) continue;
                var particles = ps.Particles;
                for (int i = 0; i < particles.Length; i++)
                {
                    ref readonly var p = ref particles[i];
                    var c = ps.ColorOf(p);
                    float half = ps.SizeOf(p) * 0.5f;
                    if (fog)
                    {
                        float f = Math.Clamp((Vector3.Distance(p.Position, camPos) - fogStart) / (fogEnd - fogStart), 0f, 1f);
                        c = c.WithAlpha(c.A * (1f - f));
                    }
                    if (c.A <= 0.004f) continue;
                    var r = right * half;
                    var u = up * half;
                    var rc = ToRaylib(c);
                    Gl.Vertex(p.Position - r - u, 0f, 1f, rc);
                    Gl.Vertex(p.Position + r - u, 1f, 1f, rc);
                    Gl.Vertex(p.Position + r + u, 1f, 0f, rc);
                    Gl.Vertex(p.Position - r + u, 0f, 0f, rc);
                }
            }
            Gl.EndQuads(shader: false, texture: true);
            Gl.Flush();
            Gl.Blend(null);
            DrawCalls++;
        }
        Gl.DepthMask(true);
        Gl.Culling(true, CullFront);
    }

    /// <summary>Maps System.Numerics' 0..1 clip depth to OpenGL's −1..1.</summary>
    internal static readonly Matrix4x4 GlDepth = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    internal static Raylib_cs.Color ToRaylib(EngineColor c) => new(c.Byte(0), c.Byte(1), c.Byte(2), c.Byte(3));

    public void Dispose()
    {
        DropWarmUp();
        _static.Clear(_gpu);
        _gpu.Dispose();
        Raylib.UnloadShader(_lit.Shader);
        Raylib.UnloadShader(_litInstanced.Shader);
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_depthInstanced);
        _sky.Dispose();
        _pictures.Dispose();
        Raylib.UnloadTexture(_particleTexture);
        UnloadShadowMap(_shadowMap);
        UnloadShadowMap(_stillShadows);
    }
}
