/*
 * Draws a fixed set of boxes and a ground plane straight through raylib, as a floor for render
 * timings. The constructor does the one-time work: it loads shaders and meshes, sorts boxes into
 * one transform array per colour, makes the shadow map and sets the uniforms. Each Frame then
 * fills the shadow map from the sun's view and draws the lit scene that samples it. A window with
 * its graphics context must be open from construction until Dispose.
 */
using System.Numerics;
using Kerbside.Desktop.Rendering;
using Kerbside.Engine.Rendering;
using Raylib_cs;

namespace Kerbside.Bench;

/// <summary>
/// The baseline of the render bench: raylib alone, in the window that is already open, drawing the demo's crates
/// and ground instanced (one call per colour) with the game's lit shader, after the same sun shadow pass.
/// No engine, no scene, no sky, particles or decoration.
/// </summary>
public sealed unsafe class BareLoop : IDisposable
{
    /// <summary>
    /// System.Numerics projections give depth from 0 to 1, while OpenGL clips from -1 to 1.
    /// Multiplied on the right, this makes z' = 2z - w, so depth 0 becomes -1 and 1 stays 1.
    /// </summary>
    private static readonly Matrix4x4 GlDepth = new(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 2, 0, 0, 0, -1, 1);

    private readonly GpuCache _gpu = new();
    private readonly Shader _lit;
    private readonly Shader _depth;
    private readonly Raylib_cs.Mesh _cube;
    private readonly Raylib_cs.Mesh _plane;
    private readonly (Raylib_cs.Color Color, Matrix4x4[] Transforms)[] _groups;
    /// <summary>
    /// One instance at the origin, with the same white tint in its spare row as the boxes carry.
    /// </summary>
    private readonly Matrix4x4[] _ground = [Matrix4x4.Transpose(new Matrix4x4(1, 0, 0, 1, 0, 1, 0, 1, 0, 0, 1, 1, 0, 0, 0, 1))];
    private readonly RenderTexture2D _shadow;
    private Raylib_cs.Material _material;
    private Raylib_cs.Material _depthMaterial;
    private readonly Matrix4x4 _lightView;
    private readonly Matrix4x4 _lightProj;
    private readonly Matrix4x4 _view;
    private readonly Matrix4x4 _proj;

    public BareLoop(List<(Matrix4x4 World, Kerbside.Engine.Rendering.Color Color)> boxes, int width = 1280, int height = 720)
    {
        _lit = Raylib.LoadShaderFromMemory(ShaderSource.LitVertex(true), ShaderSource.LitFragment);
        // DrawMeshInstanced reads this slot as the vertex attribute that receives the instance
        // transforms, so it must hold that attribute's location.
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = ShaderSource.InstanceLocation;
        // Raylib binds each material map to the sampler in the matching slot; this sends the
        // occlusion map, set below to the shadow depth, to "shadowMap".
        _lit.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(_lit, "shadowMap");
        _depth = Raylib.LoadShaderFromMemory(ShaderSource.DepthVertex(true), ShaderSource.DepthFragment);
        _depth.Locs[(int)ShaderLocationIndex.MatrixModel] = ShaderSource.InstanceLocation;
        // The meshes belong to _gpu, which must outlive every draw and is disposed with this
        // object.
        _cube = _gpu.Mesh(MeshBuilder.Cube()).Parts[0];
        _plane = _gpu.Mesh(MeshBuilder.Plane(400f, 400f)).Parts[0];

        var groups = new Dictionary<Kerbside.Engine.Rendering.Color, List<Matrix4x4>>();
        foreach (var (w, c) in boxes)
        {
            // Boxes of equal colour share a list, so the number of draw calls follows the number
            // of colours and not of boxes.
            if (!groups.TryGetValue(c, out var l)) groups[c] = l = new List<Matrix4x4>();
            // White instance tint (in the row an affine matrix leaves free); the colour comes from the material.
            var tinted = w;
            tinted.M14 = tinted.M24 = tinted.M34 = 1f;
            // System.Numerics keeps translation in the fourth row and raylib in the fourth column,
            // so matrices are transposed on their way to raylib. The tint must be written first,
            // while M14 to M34 are still the free cells.
            l.Add(Matrix4x4.Transpose(tinted));
        }
        _groups = new (Raylib_cs.Color, Matrix4x4[])[groups.Count];
        int gi = 0;
        foreach (var (c, l) in groups) _groups[gi++] = (new Raylib_cs.Color(c.Byte(0), c.Byte(1), c.Byte(2), (byte)255), l.ToArray());

        _shadow = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(_shadow.Id);
        // False asks for a texture instead of a renderbuffer, because the lit shader has to sample
        // the depth.
        _shadow.Depth.Id = Rlgl.LoadTextureDepth(2048, 2048, false);
        _shadow.Depth.Width = _shadow.Depth.Height = 2048;
        // No colour texture exists, but BeginTextureMode takes its viewport from these sizes, so
        // they must match the depth map.
        _shadow.Texture.Width = _shadow.Texture.Height = 2048;
        Rlgl.FramebufferAttach(_shadow.Id, _shadow.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();

        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
        _material.Maps[(int)MaterialMapIndex.Occlusion].Texture = _shadow.Depth;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;

        var sun = Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.4f));
        _lightView = Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, sun, Vector3.UnitY);
        // The box is 88 units wide and high around the origin. The negative near plane keeps
        // casters that lie behind the origin, towards the sun.
        _lightProj = Matrix4x4.CreateOrthographicOffCenterLeftHanded(-44f, 44f, -44f, 44f, -160f, 110f) * GlDepth;
        var camPos = new Vector3(-12f, 13f, -26f);
        _view = Matrix4x4.CreateLookAtLeftHanded(camPos, new Vector3(0f, 2f, 6f), Vector3.UnitY);
        // Width and height only set the aspect ratio here, so they should match the open window.
        _proj = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(55f * MathF.PI / 180f, (float)width / height, 0.3f, 600f) * GlDepth;

        // Uniforms keep their values in the shader program, so setting them once is enough while
        // camera and sun stand still.
        Raylib.SetShaderValue(_lit, Loc("camPos"), camPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, Loc("sunDir"), sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, Loc("sunColor"), new Vector3(1.1f, 1.05f, 0.93f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, Loc("ambSky"), new Vector3(0.45f, 0.52f, 0.62f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, Loc("ambGround"), new Vector3(0.3f, 0.27f, 0.24f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, Loc("fogColor"), new Vector3(0.7f, 0.8f, 0.9f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, Loc("fogParams"), new Vector3(50f, 260f, 1f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, Loc("shadowParams"), new Vector3(2048f, 0.75f, 1f), ShaderUniformDataType.Vec3);
        // The whole map is the shadowed window.
        Raylib.SetShaderValue(_lit, Loc("shadowWindow"), new Vector4(0.5f, 0.5f, 2f, 2f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_lit, Loc("texScale"), Vector2.One, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_lit, Loc("smoothness"), 0.2f, ShaderUniformDataType.Float);
        // The light's view comes before its projection, as row vectors need, and the same two
        // matrices draw the shadow pass; if they differed, shadows would shift.
        Raylib.SetShaderValueMatrix(_lit, Loc("lightVP"), Matrix4x4.Transpose(_lightView * _lightProj));
    }

    private int Loc(string name) => Raylib.GetShaderLocation(_lit, name);

    public void Frame()
    {
        Raylib.BeginTextureMode(_shadow);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        // Flushes whatever is batched before the matrices change. They are set after
        // BeginTextureMode because that call loads its own projection.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_lightProj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_lightView));
        Rlgl.EnableDepthTest();
        // Mode 1 culls back faces and 0 culls front faces, so the two passes draw opposite sides
        // of the boxes.
        Rlgl.SetCullFace(1);
        foreach (var (_, m) in _groups) Raylib.DrawMeshInstanced(_cube, _depthMaterial, m, m.Length);
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(180, 205, 230, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
        _material.Maps[0].Color = new Raylib_cs.Color(90, 130, 60, 255);
        // The ground is drawn only in this pass: it can receive shadows but casts none.
        Raylib.DrawMeshInstanced(_plane, _material, _ground, 1);
        foreach (var (c, m) in _groups)
        {
            _material.Maps[0].Color = c;
            Raylib.DrawMeshInstanced(_cube, _material, m, m.Length);
        }
        Rlgl.DrawRenderBatchActive();
        // Returns to raylib's default culling, so that later drawing does not inherit this pass's
        // state.
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        _gpu.Dispose();
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_depth);
        // Raylib also deletes the depth texture attached to the framebuffer.
        Rlgl.UnloadFramebuffer(_shadow.Id);
    }
}
