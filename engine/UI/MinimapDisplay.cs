using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.UI;

/// <summary>
/// The minimap: a camera high above the player looking straight down (north up) renders into a texture that the
/// <see cref="UIImage"/> on this object shows; the markers of the scene are drawn over it. The camera's height can be
/// changed and is kept in the preference store under "MinimapCameraHeight", from where the next display restores it.
/// </summary>
public sealed class MinimapDisplay : Component
{
    public const string HeightKey = "MinimapCameraHeight";

    private float _height = 150f;

    /// <summary>The object the map follows (the player's vehicle); none leaves the camera where it is placed.</summary>
    public Transform? Target { get; set; }

    /// <summary>The object carrying the minimap camera; created by the display when none is given.</summary>
    public SceneObject? CameraObject { get; set; }

    /// <summary>The minimap camera, drawing into <see cref="MapTexture"/>; made by the display unless its object has one.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>The render target the camera draws into and the image shows.</summary>
    public Texture? MapTexture { get; private set; }

    /// <summary>Moves the camera over the target every frame; off when another component places it.</summary>
    public bool FollowTarget { get; set; } = true;

    /// <summary>Turns the map picture with the target's heading, so the vehicle always points up.</summary>
    public bool RotateWithTarget { get; set; }

    /// <summary>Vertical field of view of the minimap camera, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Pixels of the square render texture.</summary>
    public int Resolution { get; set; } = 320;

    /// <summary>The map picture; by default the image on this object.</summary>
    public UIImage? Image { get; set; }

    /// <summary>
    /// Height of the camera above the target (above the ground when there is none), metres. Set while building a scene
    /// it is the default; a height stored earlier wins when the display is created, and later changes are stored.
    /// </summary>
    public float Height
    {
        get => _height;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) return;
            if (value == _height) return;
            _height = value;
            // Stored only once the display runs: the value a scene is built with is the default, not a change.
            if (State != LifecycleState.New && Object.Scene is { IsLive: true } scene) scene.Engine.Preferences.SetFloat(HeightKey, value);
        }
    }

    protected internal override void OnCreate()
    {
        Image ??= GetComponent<UIImage>();
        var prefs = Engine.Preferences;
        if (prefs.HasKey(HeightKey))
        {
            float stored = prefs.GetFloat(HeightKey);
            if (float.IsFinite(stored) && stored > 0f) _height = stored;
        }
        CameraObject ??= Scene.Create(Object.Name + " camera");
        Camera = CameraObject.GetComponent<Camera>();
        if (Camera == null)
        {
            Camera = CameraObject.AddComponent(new Camera
            {
                FieldOfView = FieldOfView,
                FarClipPlane = 2000f,
                DrawFog = false,
                Depth = -10f,
                // Half the frame rate is plenty for a map and halves what it costs to draw.
                RenderInterval = 2,
            });
        }
        if (Camera.TargetTexture == null)
        {
            int size = Math.Clamp(Resolution, 16, 2048);
            Camera.TargetTexture = Texture.CreateRenderTarget(Object.Name, size, size);
        }
        Camera.Aspect = 1f;
        MapTexture = Camera.TargetTexture;
        if (Image != null) Image.Texture = MapTexture;
        PlaceCamera();
    }

    protected internal override void AfterFrame() => PlaceCamera();

    // A hidden map (the pause menu hides it) costs no drawing.
    protected internal override void OnEnable()
    {
        if (Camera != null) Camera.Enabled = true;
    }

    protected internal override void OnDisable()
    {
        if (Camera != null) Camera.Enabled = false;
    }

    /// <summary>Puts the camera over the target at the height, looking straight down with north at the top.</summary>
    public void PlaceCamera()
    {
        var cam = CameraObject;
        if (cam == null) return;
        var t = cam.Transform;
        var p = t.Position;
        if (Target != null)
        {
            var target = Target.Position;
            p = FollowTarget ? new Vector3(target.X, target.Y + _height, target.Z) : new Vector3(p.X, target.Y + _height, p.Z);
        }
        else p.Y = _height;
        t.SetPositionAndRotation(p, Euler.FromDegrees(new Vector3(90f, 0f, 0f)));
        if (RotateWithTarget && Target != null && Image != null)
        {
            var rect = Image.GetComponent<UIRect>();
            if (rect != null) rect.Rotation = Target.EulerAngles.Y;
        }
    }

    /// <summary>
    /// The markers to draw this frame, in the map image's frame (canvas units from its pivot): only enabled markers
    /// on active objects that fall on the map, or are kept on its edge.
    /// </summary>
    public void CollectMarkers(List<MinimapMarkerPlacement> into)
    {
        into.Clear();
        var rect = Image?.Rect ?? GetComponent<UIRect>();
        var cam = CameraObject;
        if (rect == null || cam == null || Object.Scene == null) return;
        var markers = Object.Scene.Ui.Markers;
        var c = cam.Transform.Position;
        var size = rect.LocalSize;
        var centre = rect.LocalMin + size / 2f;
        float fov = Camera?.FieldOfView ?? FieldOfView;
        float tanHalf = MathF.Tan(fov * (MathF.PI / 360f));
        bool ortho = Camera is { Orthographic: true };
        float orthoHalf = Camera?.OrthographicSize ?? 1f;
        float aspect = Camera?.Aspect ?? 1f;
        for (int i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            if (!m.IsActiveAndEnabled) continue;
            var p = m.Transform.Position;
            float depth = c.Y - p.Y;
            if (depth <= 0.01f) continue;
            float halfZ = ortho ? orthoHalf : depth * tanHalf;
            float halfX = halfZ * aspect;
            // Map frame: +x right, world +z up on the picture (screen y down).
            var uv = new Vector2((p.X - c.X) / halfX, -(p.Z - c.Z) / halfZ);
            float reach = MathF.Max(MathF.Abs(uv.X), MathF.Abs(uv.Y));
            if (reach > 1f)
            {
                if (!m.ClampToEdge) continue;
                uv /= reach;
            }
            float turn = m.RotateWithObject ? -m.Transform.EulerAngles.Y : 0f;
            into.Add(new MinimapMarkerPlacement(m, centre + uv * (size / 2f), turn, m.Icon, m.Color, m.Size));
        }
        // Higher orders last; insertion sort keeps it stable and allocation free.
        for (int i = 1; i < into.Count; i++)
        {
            var x = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Marker.Order > x.Marker.Order)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = x;
        }
    }
}
