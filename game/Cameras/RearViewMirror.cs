using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using RenderCamera = Kerbside.Engine.Rendering.Camera;

namespace Kerbside.Game.Cameras;

/// <summary>
/// The rear-view mirror of the bonnet and cabin views: a camera looking back from the followed vehicle draws into a
/// picture that <see cref="image"/> shows, mirrored left to right as a mirror would. It reads its settings from the
/// <see cref="MirrorScript"/> on its object and draws only while the chase camera shows a viewpoint on the vehicle
/// (never in the chase view, nor while the HUD holding the image is hidden).
/// </summary>
public sealed class RearViewMirror : Component
{
    /// <summary>Name of the child of a vehicle that marks where the mirror looks back from (its forward points backwards).</summary>
    public const string MountName = "RearViewMount";

    /// <summary>Where the mirror looks from on a vehicle without a mount: above and behind its origin, facing back.</summary>
    public static readonly Vector3 DefaultMount = new(0f, 1.2f, -2.6f);

    public VehicleCamera? chase;

    /// <summary>The HUD image that shows the mirror's picture.</summary>
    public UIImage? image;

    /// <summary>The object shown and hidden with the mirror (the image or a frame around it).</summary>
    public SceneObject? frame;

    /// <summary>A HUD piece at the same place (the checkpoint strip): while it shows, the mirror moves down below it.</summary>
    public UIRect? under;

    private MirrorScript? _settings;
    private UIRect? _frameRect;
    private Vector2 _frameOffset;
    private RenderCamera? _camera;
    private SceneObject? _view;
    private Transform? _mount;
    private Transform? _mountOf;

    /// <summary>The camera that draws the mirror's picture.</summary>
    public RenderCamera? MirrorCamera => _camera;

    /// <summary>Whether the mirror is showing this frame.</summary>
    public bool Showing { get; private set; }

    protected override void OnCreate()
    {
        _settings = GetComponent<MirrorScript>() ?? Object.AddComponent(new MirrorScript());
        var s = _settings;
        _view = Object.AddChild("Mirror View");
        // The camera looks along the mirror's normal: its forward axis, or its up axis.
        if (!s.NormalIsForward) _view.Transform.LocalRotation = Euler.FromDegrees(-90f, 0f, 0f);
        float aspect = s.AspectRatio > 0f ? s.AspectRatio : ImageAspect();
        int width = Math.Clamp(s.TextureSize, 16, 4096);
        int height = Math.Clamp((int)MathF.Round(width / aspect), 16, 4096);
        _camera = _view.AddComponent(new RenderCamera
        {
            TargetTexture = Texture.CreateRenderTarget("rear-view mirror", width, height),
            FieldOfView = 22f,
            NearClipPlane = s.ClipPlaneOffset,
            FarClipPlane = s.FarClipPlane,
            CullingMask = s.ReflectLayers,
            DrawPointLights = s.MaximumPerPixelLights > 0,
            Aspect = (float)width / height,
            Depth = -5f,
        });
        _camera.Enabled = false;
        if (image != null)
        {
            image.Texture = _camera.TargetTexture;
            // A mirror shows the left of the road behind on its left: turn the picture over left to right.
            image.FlipHorizontally = true;
        }
        _frameRect = frame?.GetComponent<UIRect>();
        if (_frameRect != null) _frameOffset = _frameRect.Offset;
        frame?.SetActive(false);
    }

    protected override void AfterFrame()
    {
        var vehicle = chase?.target;
        bool show = vehicle != null && chase!.Switch >= 1 && HudShown();
        if (show != Showing)
        {
            Showing = show;
            if (_camera != null) _camera.Enabled = show;
            frame?.SetActive(show);
        }
        if (!show) return;
        if (_frameRect != null)
        {
            bool clear = under == null || !under.Object.ActiveInHierarchy;
            var offset = clear ? _frameOffset : _frameOffset + new Vector2(0f, under!.Size.Y + 8f);
            if (_frameRect.Offset != offset) _frameRect.Offset = offset;
        }
        if (_mountOf != vehicle)
        {
            _mountOf = vehicle;
            _mount = vehicle!.Object.FindChild(MountName)?.Transform;
        }
        Place(vehicle!);
    }

    /// <summary>Puts the mirror where the vehicle is drawn this frame, so the picture does not shake against the view.</summary>
    private void Place(Transform vehicle)
    {
        var from = _mount ?? vehicle;
        var world = RigidBody.InterpolatedWorld(from, Time.FixedStepAlpha);
        if (!Matrix4x4.Decompose(world, out _, out var rotation, out var position)) return;
        if (_mount == null)
        {
            position = Vector3.Transform(DefaultMount, world);
            rotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), rotation);
        }
        Transform.SetPositionAndRotation(position, rotation);
    }

    private bool HudShown()
    {
        var shown = frame ?? image?.Object;
        return shown == null || shown.Parent == null || shown.Parent.ActiveInHierarchy;
    }

    private float ImageAspect()
    {
        var size = image?.GetComponent<UIRect>()?.Size ?? new Vector2(3f, 1f);
        return size.X > 0f && size.Y > 0f ? size.X / size.Y : 3f;
    }
}
