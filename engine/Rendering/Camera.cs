using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Engine.Rendering;

/// <summary>
/// A view into the scene. The enabled camera on the object tagged "MainCamera" draws to the screen; cameras with a
/// <see cref="TargetTexture"/> draw into it first (minimaps, mirrors).
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;
    private float _aspect = 16f / 9f;
    private int _renderInterval = 1;

    /// <summary>Vertical field of view in degrees (1 to 179).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f;
    }

    public float NearClipPlane
    {
        get => _near;
        set => _near = float.IsFinite(value) ? Math.Max(0.001f, value) : 0.3f;
    }

    public float FarClipPlane
    {
        get => _far;
        set => _far = float.IsFinite(value) ? Math.Max(_near + 0.01f, value) : 1000f;
    }

    /// <summary>Width over height of what the camera draws into; the renderer keeps it up to date.</summary>
    public float Aspect
    {
        get => _aspect;
        set => _aspect = float.IsFinite(value) && value > 0f ? value : 16f / 9f;
    }

    /// <summary>Draw into this render target instead of the screen.</summary>
    public Texture? TargetTexture { get; set; }

    /// <summary>Cameras draw in ascending order of depth within their group (targets first, then the screen).</summary>
    public float Depth { get; set; }

    public CameraClear Clear { get; set; } = CameraClear.Sky;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Layers (bit per object layer) this camera draws.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Orthographic cameras draw without perspective; <see cref="OrthographicSize"/> is half the view height.</summary>
    public bool Orthographic { get; set; }

    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Whether this camera draws the scene's fog and sky (a minimap camera may want neither).</summary>
    public bool DrawFog { get; set; } = true;

    /// <summary>
    /// A camera drawing into a texture redraws it every this many frames and shows the last picture in between
    /// (2 halves the cost of a minimap). The screen camera draws every frame.
    /// </summary>
    public int RenderInterval
    {
        get => _renderInterval;
        set => _renderInterval = Math.Clamp(value, 1, 60);
    }

    /// <summary>
    /// For a camera looking straight down (a map): when set, the scene's static scenery is drawn from pictures of it
    /// made once from straight above and laid flat at this height, instead of from its geometry every time; moving
    /// objects are still drawn as they are. Null draws everything from geometry.
    /// </summary>
    public float? SceneryPictureHeight { get; set; }

    /// <summary>Whether surfaces seen by this camera show the sun's shadows.</summary>
    public bool DrawShadows { get; set; } = true;

    /// <summary>Whether surfaces seen by this camera take the light of point and spot lights (the sun always lights them).</summary>
    public bool DrawPointLights { get; set; } = true;

    /// <summary>True once the renderer has drawn this camera into its texture.</summary>
    public bool HasRendered { get; private set; }

    /// <summary>Where the camera stood when it last drew into its texture.</summary>
    public Vector3 RenderedPosition { get; private set; }

    /// <summary>The renderer calls this when it has drawn the camera's picture.</summary>
    internal void MarkRendered()
    {
        HasRendered = true;
        RenderedPosition = Transform.Position;
    }

    /// <summary>Frames until a texture camera draws again; the renderer counts it down.</summary>
    internal int FramesUntilRender { get; set; }

    public bool IsMain => Object.CompareTag(MainCameraTag);

    /// <summary>World to view space: +x right, +y up, +z forward (left-handed, like the world).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            var rot = Transform.Rotation;
            var fwd = Vector3.Transform(Vector3.UnitZ, rot);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            return Matrix4x4.CreateLookAtLeftHanded(pos, pos + fwd, up);
        }
    }

    /// <summary>View to clip space for the current <see cref="Aspect"/> (depth 0 at the near plane, 1 at the far one).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            if (Orthographic)
            {
                float h = OrthographicSize * 2f;
                return Matrix4x4.CreateOrthographicLeftHanded(h * _aspect, h, _near, _far);
            }
            return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(_fieldOfView * MathF.PI / 180f, _aspect, _near, _far);
        }
    }

    /// <summary>
    /// A world point in viewport coordinates: x and y from 0 (left, bottom) to 1 (right, top), z the distance in
    /// front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    /// <summary>The ray from the camera through a viewport point (0..1, origin bottom left); returns its direction, normalised.</summary>
    public Vector3 ViewportPointToRay(Vector2 viewport, out Vector3 origin)
    {
        var rot = Transform.Rotation;
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        if (Orthographic)
        {
            origin = Transform.Position + Vector3.Transform(new Vector3(nx * OrthographicSize * _aspect, ny * OrthographicSize, 0f), rot);
            return Vector3.Transform(Vector3.UnitZ, rot);
        }
        origin = Transform.Position;
        float t = MathF.Tan(_fieldOfView * MathF.PI / 360f);
        var local = new Vector3(nx * t * _aspect, ny * t, 1f);
        return Vector3.Normalize(Vector3.Transform(local, rot));
    }
}
