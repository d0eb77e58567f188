using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using EngineMesh = Kerbside.Engine.Rendering.Mesh;
using EngineTexture = Kerbside.Engine.Rendering.Texture;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// What a built scene that has not started yet will draw, made off the main thread: its static cells merged, and
/// every mesh and texture its first frame needs on the GPU (merged cells first), to be uploaded a few a frame.
/// </summary>
internal sealed class WarmScene
{
    private WarmScene(StaticBatcher cells) => Cells = cells;

    public StaticBatcher Cells { get; }

    public List<EngineMesh> Meshes { get; } = new();

    public List<EngineTexture> Textures { get; } = new();

    /// <summary>Walks the scene's switched-on renderers; safe while nothing else touches the scene.</summary>
    public static WarmScene Prepare(Scene scene)
    {
        var statics = new List<MeshRenderer>();
        var warm = new WarmScene(new StaticBatcher());
        var meshes = new HashSet<EngineMesh>(ReferenceEqualityComparer.Instance);
        var textures = new HashSet<EngineTexture>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < scene.Roots.Count; i++) Collect(scene.Roots[i], statics, warm, meshes, textures);
        warm.Cells.Prepare(statics);
        var merged = new List<EngineMesh>();
        foreach (var cell in warm.Cells.Cells)
        {
            if (cell.Merged != null) merged.Add(cell.Merged);
        }
        warm.Meshes.InsertRange(0, merged);
        return warm;
    }

    private static void Collect(SceneObject o, List<MeshRenderer> statics, WarmScene warm, HashSet<EngineMesh> meshes, HashSet<EngineTexture> textures)
    {
        if (!o.ActiveSelf) return;
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not MeshRenderer { Enabled: true } r || r.Mesh == null) continue;
            if (r.IsStatic) statics.Add(r);
            else if (meshes.Add(r.Mesh)) warm.Meshes.Add(r.Mesh);
            if (r.Material?.Texture is { IsRenderTarget: false } t && textures.Add(t)) warm.Textures.Add(t);
        }
        var ch = o.Children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i], statics, warm, meshes, textures);
    }
}
