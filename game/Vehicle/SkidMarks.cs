using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Vehicle;

/// <summary>
/// Dark tyre marks on the ground where wheels slide. A fixed budget of mark segments lives in one mesh: when
/// it is spent, the oldest segment is reused, so a long session neither grows memory nor draws more. Marks fade
/// out over <see cref="Lifetime"/> seconds. Wheels lay marks through trails (one per wheel), each a run of
/// segments joined end to end.
/// </summary>
public sealed class SkidMarks : Component
{
    /// <summary>Mark segments in the budget.</summary>
    public const int Capacity = 768;

    /// <summary>Trails that can be open at once (four per vehicle).</summary>
    public const int MaxTrails = 32;

    /// <summary>Shortest segment, and the gap beyond which a trail starts afresh instead of joining up.</summary>
    public const float MinSegment = 0.3f;
    public const float MaxSegment = 3f;

    /// <summary>How far above the ground a mark lies, so it never fights with the surface.</summary>
    public const float Lift = 0.02f;

    /// <summary>Seconds until a mark has faded away.</summary>
    public float Lifetime = 40f;

    /// <summary>Width of a mark, metres.</summary>
    public float Width = 0.22f;

    /// <summary>Colour of a fresh, full-strength mark (its alpha is the darkest it gets).</summary>
    public Color MarkColor = new(0.04f, 0.04f, 0.04f, 0.75f);

    /// <summary>Tags of the ground that takes marks; empty means every ground.</summary>
    public string[] surfaces = [];

    /// <summary>Seconds between refreshes of the fading.</summary>
    public const float FadeInterval = 0.25f;

    private readonly Mesh _mesh = NewMesh();
    private readonly float[] _born = new float[Capacity];
    private readonly float[] _strength = new float[Capacity];
    private readonly Trail[] _trails = new Trail[MaxTrails];
    private int _next;
    private int _used;
    private int _trailCount;
    private float _nextFade;
    private bool _changed;

    private struct Trail
    {
        public bool Open;
        public Vector3 Point;
        public Vector3 Left;
        public Vector3 Right;
        public float Strength;
    }

    /// <summary>The mesh holding every mark.</summary>
    public Mesh Mesh => _mesh;

    /// <summary>Segments laid so far that still hold a slot (at most <see cref="Capacity"/>).</summary>
    public int SegmentCount => _used;

    protected override void OnCreate()
    {
        var renderer = GetComponent<MeshRenderer>() ?? Object.AddComponent(new MeshRenderer());
        renderer.Mesh = _mesh;
        renderer.Material ??= new Material("tyre marks") { Transparent = true, Smoothness = 0.05f };
        renderer.CastShadows = false;
    }

    /// <summary>A new trail for one wheel.</summary>
    public int NewTrail()
    {
        int id = _trailCount % MaxTrails;
        _trailCount++;
        _trails[id] = default;
        return id;
    }

    /// <summary>True when marks are laid on ground with this tag.</summary>
    public bool Takes(string tag)
    {
        if (surfaces.Length == 0) return true;
        for (int i = 0; i < surfaces.Length; i++) if (surfaces[i] == tag) return true;
        return false;
    }

    /// <summary>Ends a trail: the next point starts a new run.</summary>
    public void Break(int trail) => _trails[trail].Open = false;

    /// <summary>
    /// Extends a trail to a contact point. <paramref name="side"/> is the tyre's sideways direction along the
    /// ground, <paramref name="strength"/> 0…1 how dark the new piece is.
    /// </summary>
    public void Extend(int trail, Vector3 point, Vector3 normal, Vector3 side, float strength)
    {
        ref var t = ref _trails[trail];
        var centre = point + normal * Lift;
        var half = side * (Width * 0.5f);
        if (t.Open)
        {
            float d = Vector3.Distance(centre, t.Point);
            if (d < MinSegment) return;
            if (d <= MaxSegment) Lay(t.Left, t.Right, centre - half, centre + half, normal, t.Strength, strength);
        }
        t.Open = true;
        t.Point = centre;
        t.Left = centre - half;
        t.Right = centre + half;
        t.Strength = strength;
    }

    private void Lay(Vector3 backLeft, Vector3 backRight, Vector3 frontLeft, Vector3 frontRight, Vector3 normal, float backStrength, float strength)
    {
        // Facing up whichever way the wheel travels (a reversing wheel lays its pieces the other way round).
        if (Vector3.Dot(Vector3.Cross(frontLeft - backLeft, frontRight - backLeft), normal) < 0f)
        {
            (backLeft, backRight) = (backRight, backLeft);
            (frontLeft, frontRight) = (frontRight, frontLeft);
        }
        int s = _next;
        _next = (_next + 1) % Capacity;
        if (_used < Capacity) _used++;
        int v = s * 4;
        var p = _mesh.Positions;
        p[v] = backLeft;
        p[v + 1] = frontLeft;
        p[v + 2] = frontRight;
        p[v + 3] = backRight;
        _born[s] = Time.Time;
        _strength[s] = (backStrength + strength) * 0.5f;
        Shade(s, 1f);
        _changed = true;
    }

    protected override void Update()
    {
        float now = Time.Time;
        if (now >= _nextFade && _used > 0)
        {
            _nextFade = now + FadeInterval;
            for (int s = 0; s < Capacity; s++)
            {
                if (_strength[s] <= 0f) continue;
                float left = 1f - (now - _born[s]) / Lifetime;
                if (left <= 0f)
                {
                    _strength[s] = 0f;
                    left = 0f;
                }
                Shade(s, left);
            }
            _changed = true;
        }
        if (_changed)
        {
            _changed = false;
            _mesh.MarkChanged();
        }
    }

    private void Shade(int s, float left)
    {
        var c = MarkColor.WithAlpha(MarkColor.A * _strength[s] * left);
        var colors = _mesh.Colors!;
        int v = s * 4;
        colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = c;
    }

    private static Mesh NewMesh()
    {
        var positions = new Vector3[Capacity * 4];
        var normals = new Vector3[Capacity * 4];
        var uvs = new Vector2[Capacity * 4];
        var colors = new Color[Capacity * 4];
        var indices = new int[Capacity * 6];
        for (int s = 0; s < Capacity; s++)
        {
            int v = s * 4, i = s * 6;
            for (int k = 0; k < 4; k++) normals[v + k] = Vector3.UnitY;
            uvs[v] = new Vector2(0f, 0f);
            uvs[v + 1] = new Vector2(0f, 1f);
            uvs[v + 2] = new Vector2(1f, 1f);
            uvs[v + 3] = new Vector2(1f, 0f);
            // Clockwise seen from above: back-left, front-left, front-right; back-left, front-right, back-right.
            indices[i] = v;
            indices[i + 1] = v + 1;
            indices[i + 2] = v + 2;
            indices[i + 3] = v;
            indices[i + 4] = v + 2;
            indices[i + 5] = v + 3;
        }
        return new Mesh("tyre marks", positions, normals, uvs, indices, colors);
    }
}
