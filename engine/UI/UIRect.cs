using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Engine.UI;

/// <summary>
/// A UI object's rectangle in its parent's rectangle: anchors (fractions of the parent, (0,0) top left, (1,1) bottom
/// right), a pivot (fraction of its own size), a size added to the anchors' span and an offset of the pivot from the
/// anchors. Rotation (degrees, counter-clockwise) and scale are the object's transform roll and x/y scale, turning
/// and scaling about the pivot. The canvas computes the placement on screen every frame.
/// </summary>
public sealed class UIRect : Component
{
    private float _alpha = 1f;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size in canvas units beyond the span of the anchors (the whole size when both anchors are the same).</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Offset of the pivot from its anchor point, in canvas units (y down).</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Opacity of this object and everything under it, multiplied down the hierarchy (0 to 1).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Turn about the pivot in degrees, counter-clockwise on screen; stored as the transform's roll.</summary>
    public float Rotation
    {
        get => Euler.Signed(Transform.LocalEulerAngles.Z);
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
    }

    /// <summary>Scale about the pivot; stored as the transform's x and y scale.</summary>
    public Vector2 Scale
    {
        get { var s = Transform.LocalScale; return new Vector2(s.X, s.Y); }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, 1f);
    }

    // Placement computed by the canvas's layout.

    /// <summary>Top-left corner of the rectangle relative to the pivot, in canvas units (unrotated, unscaled).</summary>
    public Vector2 LocalMin { get; internal set; }

    /// <summary>Size of the rectangle in canvas units (unrotated, unscaled).</summary>
    public Vector2 LocalSize { get; internal set; }

    /// <summary>Maps points relative to the pivot (canvas units) to screen pixels, with every ancestor's turn and scale.</summary>
    public Matrix3x2 ToScreen { get; internal set; } = Matrix3x2.Identity;

    /// <summary>Product of the alphas from the canvas down to here.</summary>
    public float DrawAlpha { get; internal set; } = 1f;

    /// <summary>The frame in which the layout last placed this rectangle; older means it was not on an active canvas.</summary>
    public long LayoutFrame { get; internal set; } = -1;

    /// <summary>Screen position of a point given as a fraction of the rectangle ((0,0) top left).</summary>
    public Vector2 ScreenPoint(Vector2 fraction) => Vector2.Transform(LocalMin + LocalSize * fraction, ToScreen);

    public Vector2 ScreenCenter => ScreenPoint(new Vector2(0.5f, 0.5f));

    /// <summary>True when a screen point lies inside the rectangle as placed (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!Matrix3x2.Invert(ToScreen, out var inverse)) return false;
        var p = Vector2.Transform(screen, inverse) - LocalMin;
        return p.X >= 0f && p.Y >= 0f && p.X <= LocalSize.X && p.Y <= LocalSize.Y;
    }

    // Builder helpers.

    /// <summary>A fixed-size rectangle whose pivot sits at <paramref name="anchor"/> of the parent plus an offset.</summary>
    public UIRect Place(Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        Size = size;
        Offset = offset;
        return this;
    }

    /// <summary>Fills the parent, inset by margins (left, top, right, bottom) in canvas units.</summary>
    public UIRect Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Size = new Vector2(-(left + right), -(top + bottom));
        Offset = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        return this;
    }

    /// <summary>
    /// Works out this rectangle inside a parent rectangle (given relative to the parent's pivot): where the pivot lands
    /// and the rectangle relative to it. Pure, so layout and tests share it.
    /// </summary>
    public void Resolve(Vector2 parentMin, Vector2 parentSize, out Vector2 pivotPosition, out Vector2 min, out Vector2 size)
    {
        var a0 = parentMin + parentSize * AnchorMin;
        var a1 = parentMin + parentSize * AnchorMax;
        size = a1 - a0 + Size;
        pivotPosition = a0 + (a1 - a0) * Pivot + Offset;
        min = -size * Pivot;
    }
}
