using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using EngineMesh = Kerbside.Engine.Rendering.Mesh;
using EngineTexture = Kerbside.Engine.Rendering.Texture;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// What a built scene that has not started yet will draw: the meshes and textures of its switched-on renderers, to
/// be uploaded a few a frame, and its static cells, merged on worker threads meanwhile (their meshes then go up too).
/// </summary>
internal sealed class WarmScene
{
    private WarmScene() { }

    public StaticBatcher Cells { get; } = new();

    /// <summary>The meshes of the renderers that are not merged into cells.</summary>
    public List<EngineMesh> Meshes { get; } = new();

    public List<EngineTexture> Textures { get; } = new();

    /// <summary>The merged meshes of the cells, once <see cref="Merging"/> is done.</summary>
    public List<EngineMesh> Merged { get; } = new();

    public Task Merging { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Walks the scene's switched-on renderers and starts merging its static cells on worker threads; safe while
    /// nothing but readers touches the scene.
    /// </summary>
    public static WarmScene Collect(Scene scene)
    {
        var warm = new WarmScene();
        var statics = new List<MeshRenderer>();
        var meshes = new HashSet<EngineMesh>(ReferenceEqualityComparer.Instance);
        var textures = new HashSet<EngineTexture>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < scene.Roots.Count; i++) Collect(scene.Roots[i], statics, warm, meshes, textures);
        warm.Merging = Task.Run(() =>
        {
            warm.Cells.Prepare(statics);
            foreach (var cell in warm.Cells.Cells)
            {
                if (cell.Merged != null) warm.Merged.Add(cell.Merged);
            }
        });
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
