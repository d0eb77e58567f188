using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;

namespace Kerbside.Content.Town;

/// <summary>
/// Mesh builders of the static town, one per material and per square tile of the map, so the town
/// draws as a few dozen large meshes and tiles behind the camera can be skipped whole.
/// </summary>
internal sealed class ChunkedMeshes(float tileSize, float half)
{
    /// <summary>
    /// Metres from the camera beyond which trees and parked cars are drawn from their far meshes (the "far trees",
    /// "far cars" builders): well into the haze, where a tree is a green blob a dozen pixels tall.
    /// </summary>
    public const float FarDetailFrom = 250f;

    /// <summary>Metres beyond which lamps and benches ("street props") are not drawn: thinner than a pixel there.</summary>
    public const float StreetPropsReach = 200f;

    private readonly Dictionary<(string Material, int X, int Z), MeshBuilder> _builders = new();

    public MeshBuilder At(string material, Vector2 p)
    {
        int x = (int)MathF.Floor((p.X + half) / tileSize);
        int z = (int)MathF.Floor((p.Y + half) / tileSize);
        if (!_builders.TryGetValue((material, x, z), out var b))
        {
            b = new MeshBuilder();
            _builders[(material, x, z)] = b;
        }
        return b;
    }

    /// <summary>One static piece per filled builder: its mesh, material and drawing settings.</summary>
    public List<TownPiece> Pieces(IReadOnlyDictionary<string, Material> materials, IReadOnlyDictionary<string, string> tags)
    {
        var pieces = new List<TownPiece>();
        foreach (var ((name, x, z), b) in _builders.OrderBy(k => k.Key.Material).ThenBy(k => k.Key.X).ThenBy(k => k.Key.Z))
        {
            if (b.VertexCount == 0) continue;
            var mat = materials[name];
            // Textured surfaces that carry their own tint (facades) keep vertex colours; the rest draw plain.
            bool colours = mat.Texture == null || name == "facades";
            pieces.Add(new TownPiece(
                $"{name} {x},{z}",
                tags.TryGetValue(name, out var tag) ? tag : null,
                b.Build($"town {name} {x},{z}", withColors: colours),
                mat,
                CastShadows: name is "buildings" or "facades" or "props" or "street props" or "trees" or "hedges",
                MaxDrawDistance: name switch { "street props" => StreetPropsReach, "trees" or "cars" => FarDetailFrom, _ => float.PositiveInfinity },
                MinDrawDistance: name is "far trees" or "far cars" ? FarDetailFrom : 0f));
        }
        return pieces;
    }

    /// <summary>Adds one static renderer per piece under <paramref name="parent"/>.</summary>
    public static void Emit(SceneObject parent, IReadOnlyList<TownPiece> pieces)
    {
        foreach (var piece in pieces)
        {
            var o = parent.AddChild(piece.Name);
            if (piece.Tag != null) o.Tag = piece.Tag;
            o.AddComponent(new MeshRenderer(piece.Mesh, piece.Material)
            {
                IsStatic = true,
                CastShadows = piece.CastShadows,
                MaxDrawDistance = piece.MaxDrawDistance,
                MinDrawDistance = piece.MinDrawDistance,
            });
        }
    }
}
