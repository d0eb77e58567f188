using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.UI;

/// <summary>
/// The root of a UI: lays out the <see cref="UIRect"/>s under it in canvas units of a reference resolution
/// (1280×720 by default) scaled to the window, draws its graphics in hierarchy order (parents first, then children in
/// order) and routes pointers to its buttons. The scale blends between matching the window's width and its height
/// (<see cref="MatchWidthOrHeight"/>, 0.5 by default: the geometric mean of the two ratios), so panels anchored to
/// corners stay in their corners and keep their proportions at any aspect.
/// </summary>
public sealed class Canvas : Component
{
    private readonly List<UIGraphic> _drawList = new();
    private readonly UIRect _rootRect = new();
    private Vector2 _screenSize;
    private bool _screenSizeSet;
    private UISkin? _skin;
    private UISceneState? _registeredIn;

    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>0 scales with the window's width, 1 with its height, between blends the two geometrically.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvases with a higher order draw later (on top) and take the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// Window size in pixels: the desktop sets it every frame; headless it stays at what was set (the reference
    /// resolution, 1280×720, until then).
    /// </summary>
    public Vector2 ScreenSize
    {
        get
        {
            if (_screenSizeSet) return _screenSize;
            // A canvas that has not been drawn yet takes the last window size its scene saw, or the engine's (kept
            // across loads), so a scene that just loaded hit-tests at the real window size.
            var scene = Object.Scene;
            if (scene == null) return ReferenceResolution;
            return scene.Ui.ScreenSize ?? scene.Engine.Scenes.KeptScene.Ui.ScreenSize ?? ReferenceResolution;
        }
        set
        {
            if (!(value.X >= 1f && value.Y >= 1f)) return;
            _screenSize = value;
            _screenSizeSet = true;
            var scene = Object.Scene;
            if (scene != null)
            {
                scene.Ui.ScreenSize = value;
                scene.Engine.Scenes.KeptScene.Ui.ScreenSize = value;
            }
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = ScreenSize;
            var reference = ReferenceResolution;
            float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            float w = screen.X / reference.X, h = screen.Y / reference.Y;
            return MathF.Pow(w, 1f - m) * MathF.Pow(h, m);
        }
    }

    /// <summary>The canvas's size in canvas units (the window divided by the scale).</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    /// <summary>Graphics in drawing order as of the last layout.</summary>
    public IReadOnlyList<UIGraphic> DrawList => _drawList;

    /// <summary>Look shared by the panels built under this canvas.</summary>
    public UISkin Skin
    {
        get => _skin ??= new UISkin();
        set => _skin = value;
    }

    /// <summary>Places every rectangle under the canvas and gathers the active graphics in drawing order.</summary>
    public void Layout()
    {
        _drawList.Clear();
        float scale = ScaleFactor;
        var size = ScreenSize / scale;
        var own = Object.GetComponent<UIRect>() ?? _rootRect;
        own.LocalMin = Vector2.Zero;
        own.LocalSize = size;
        own.ToScreen = Matrix3x2.CreateScale(scale);
        own.DrawAlpha = own.Alpha;
        own.LayoutFrame = Object.Scene?.Engine.Clock.FrameCount ?? 0;
        Collect(Object, own);
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], own, own.LayoutFrame);
    }

    private void Visit(SceneObject o, UIRect parent, long frame)
    {
        if (!o.ActiveInHierarchy) return;
        var rect = o.GetComponent<UIRect>();
        if (rect != null)
        {
            rect.Resolve(parent.LocalMin, parent.LocalSize, out var pivot, out var min, out var size);
            var t = o.Transform;
            var s = t.LocalScale;
            var local = Matrix3x2.CreateScale(s.X, s.Y);
            var q = t.LocalRotation;
            if (q != Quaternion.Identity)
            {
                // The turn on screen is where the rotation takes the x axis (the roll, for a turn about z alone).
                var x = Vector3.Transform(Vector3.UnitX, q);
                float len = MathF.Sqrt(x.X * x.X + x.Y * x.Y);
                if (len > 1e-6f)
                {
                    float c = x.X / len, sn = x.Y / len;
                    // Counter-clockwise on a y-down screen.
                    local *= new Matrix3x2(c, -sn, sn, c, 0f, 0f);
                }
            }
            local *= Matrix3x2.CreateTranslation(pivot);
            rect.LocalMin = min;
            rect.LocalSize = size;
            rect.ToScreen = local * parent.ToScreen;
            rect.DrawAlpha = parent.DrawAlpha * rect.Alpha;
            rect.LayoutFrame = frame;
        }
        else rect = parent;
        Collect(o, rect);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], rect, frame);
    }

    private void Collect(SceneObject o, UIRect rect)
    {
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is UIGraphic g && g.IsActiveAndEnabled)
            {
                g.Rect = rect;
                _drawList.Add(g);
            }
        }
    }

    /// <summary>The topmost graphic under a screen point that blocks the pointer, as of the last layout.</summary>
    public UIGraphic? HitTest(Vector2 screen)
    {
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var g = _drawList[i];
            if (g.BlocksPointer && g.IsActiveAndEnabled && g.Hit(screen)) return g;
        }
        return null;
    }

    /// <summary>The button a pointer at a screen point would press on this canvas (the topmost graphic's button), or none.</summary>
    public UIButton? ButtonAt(Vector2 screen) => HitTest(screen)?.FindButton();

    /// <summary>
    /// True when a screen point is on a pointer-blocking graphic of any active canvas of the scene (as of the last
    /// layout), so gameplay drags such as camera swipes can leave touches on the UI alone.
    /// </summary>
    public static bool BlocksPointerAt(Scene scene, Vector2 screen)
    {
        var canvases = scene.Ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].IsActiveAndEnabled && canvases[i].HitTest(screen) != null) return true;
        }
        return false;
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    protected internal override void OnEnable() => Register();

    protected internal override void OnDisable() => Unregister();

    protected internal override void OnDestroy() => Unregister();

    internal override void OnMovedToScene()
    {
        if (_registeredIn != null) Register();
    }

    private void Register()
    {
        var ui = Scene.Ui;
        if (_registeredIn == ui) return;
        Unregister();
        ui.Canvases.Add(this);
        _registeredIn = ui;
    }

    private void Unregister()
    {
        _registeredIn?.Canvases.Remove(this);
        _registeredIn = null;
    }

    /// <summary>The first canvas to run in a frame lays out every canvas of the scene, routes the pointers and moves the keyboard focus.</summary>
    protected internal override void Update()
    {
        // A canvas kept across scene loads moves to the kept scene with its object.
        Register();
        var ui = Scene.Ui;
        if (ui.RoutedFrame == Time.FrameCount) return;
        ui.RoutedFrame = Time.FrameCount;
        PointerRouter.Route(ui, Engine);
        FocusNavigator.Navigate(ui, Engine.Input, Engine.PlayerSettings.Controls);
    }
}
