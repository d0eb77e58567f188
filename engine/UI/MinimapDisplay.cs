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
    private float _margin = 0.15f;
    private float _shownMargin;
    private float? _sceneryHeight;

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

    /// <summary>
    /// Extra picture the display's own camera draws on every side, as a share of the part shown (0.2 = a fifth more).
    /// Between two drawings of the map the shown part slides over the picture with the target, so the camera can draw
    /// only every few frames without the map stepping.
    /// </summary>
    public float Margin
    {
        get => _margin;
        set => _margin = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>
    /// The ground's height under the map, metres: when set, the display's camera draws the static town from pictures
    /// made once and laid flat at this height, and only what moves from geometry (see <see cref="Camera.SceneryPictureHeight"/>).
    /// </summary>
    public float? SceneryHeight
    {
        get => _sceneryHeight;
        set
        {
            _sceneryHeight = value is float h && !float.IsFinite(h) ? null : value;
            if (Camera != null) Camera.SceneryPictureHeight = _sceneryHeight;
        }
    }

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
            _shownMargin = _margin;
            float tanHalf = MathF.Tan(Math.Clamp(FieldOfView, 1f, 170f) * (MathF.PI / 360f)) * (1f + _shownMargin);
            Camera = CameraObject.AddComponent(new Camera
            {
                FieldOfView = MathF.Atan(tanHalf) * (360f / MathF.PI),
                FarClipPlane = 2000f,
                DrawFog = false,
                // Seen from straight above, the sun's shadows (kept only near the main camera) and lamp pools add
                // little to a map, and shading without them is what makes the map cheap.
                DrawShadows = false,
                DrawPointLights = false,
                Depth = -10f,
                // A fresh picture every fourth frame; the shown part slides with the target in between.
                RenderInterval = 4,
            });
        }
        if (Camera.TargetTexture == null)
        {
            int size = Math.Clamp(Resolution, 16, 2048);
            Camera.TargetTexture = Texture.CreateRenderTarget(Object.Name, size, size);
        }
        Camera.Aspect = 1f;
        if (_sceneryHeight != null) Camera.SceneryPictureHeight = _sceneryHeight;
        MapTexture = Camera.TargetTexture;
        if (Image != null) Image.Texture = MapTexture;
        PlaceCamera();
    }

    protected internal override void AfterFrame()
    {
        // The graphics preset says how often the map is drawn afresh.
        if (Camera != null) Camera.RenderInterval = Engine.PlayerSettings.Video.Quality.MinimapInterval;
        PlaceCamera();
    }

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

    /// <summary>The share of the camera's picture, across and down, that the image shows.</summary>
    private float ShownShare => 1f / (1f + _shownMargin);

    /// <summary>
    /// The part of the map texture the image shows now (0–1, top left first, north up): the middle, moved by as far
    /// as the camera went since it last drew, so the picture keeps up with the target between drawings.
    /// </summary>
    public (Vector2 Min, Vector2 Max) VisiblePart()
    {
        float shown = ShownShare;
        var min = new Vector2((1f - shown) / 2f);
        var size = new Vector2(shown);
        if (Camera is not { HasRendered: true } cam || _shownMargin <= 0f) return (min, min + size);
        var moved = cam.Transform.Position - cam.RenderedPosition;
        // The picture spans twice the half width at ground level below the camera where it was drawn.
        float halfZ = cam.Orthographic
            ? cam.OrthographicSize
            : MathF.Max(cam.RenderedPosition.Y - (Target?.Position.Y ?? 0f), 0.01f) * MathF.Tan(cam.FieldOfView * (MathF.PI / 360f));
        float halfX = halfZ * cam.Aspect;
        // East moves the shown part right; north moves it up the picture. Never past the drawn margin.
        float slack = (1f - shown) / 2f;
        var shift = new Vector2(
            Math.Clamp(moved.X / (2f * halfX), -slack, slack),
            Math.Clamp(-moved.Z / (2f * halfZ), -slack, slack));
        if (!float.IsFinite(shift.X) || !float.IsFinite(shift.Y)) shift = Vector2.Zero;
        return (min + shift, min + size + shift);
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
        // The image shows the middle of what the camera sees.
        float shown = ShownShare;
        float tanHalf = MathF.Tan(fov * (MathF.PI / 360f)) * shown;
        bool ortho = Camera is { Orthographic: true };
        float orthoHalf = (Camera?.OrthographicSize ?? 1f) * shown;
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
