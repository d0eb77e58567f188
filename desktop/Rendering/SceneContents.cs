using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The drawable components of the running scene and the kept objects, gathered again only when components were
/// created or destroyed; whether each is switched on is checked as it is drawn.
/// </summary>
internal sealed class SceneContents
{
    private Scene? _scene;
    private Scene? _kept;
    private int _sceneCount = -1;
    private int _keptCount = -1;
    private int _framesSinceScan;
    private const int RescanFrames = 240;

    public List<MeshRenderer> Dynamic { get; } = new();

    public List<MeshRenderer> Static { get; } = new();

    public List<Light> Lights { get; } = new();

    public List<Camera> Cameras { get; } = new();

    public List<ParticleSystem> Particles { get; } = new();

    public SceneLighting? Lighting { get; private set; }

    /// <summary>Counts rescans; the static batcher re-syncs when it moves.</summary>
    public int Generation { get; private set; }

    /// <summary>Gathers again when the scene or its component count changed; true when it did.</summary>
    public bool Refresh(GameEngine engine)
    {
        var scene = engine.ActiveScene;
        var kept = engine.Scenes.KeptScene;
        // The counts catch creations and compactions; the occasional full pass catches the rare frame where a
        // compaction and new components cancel out.
        if (scene == _scene && kept == _kept && scene.LiveComponents.Count == _sceneCount && kept.LiveComponents.Count == _keptCount &&
            ++_framesSinceScan < RescanFrames)
        {
            if (Lighting != null && !Lighting.IsActiveAndEnabled) Lighting = scene.FindFirst<SceneLighting>();
            return false;
        }
        _framesSinceScan = 0;
        _scene = scene;
        _kept = kept;
        _sceneCount = scene.LiveComponents.Count;
        _keptCount = kept.LiveComponents.Count;
        Dynamic.Clear();
        Static.Clear();
        Lights.Clear();
        Cameras.Clear();
        Particles.Clear();
        Lighting = null;
        Collect(scene.LiveComponents);
        Collect(kept.LiveComponents);
        Generation++;
        return true;
    }

    private void Collect(IReadOnlyList<Component> components)
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.State == LifecycleState.Destroyed) continue;
            switch (c)
            {
                case MeshRenderer r when r.IsStatic: Static.Add(r); break;
                case MeshRenderer r: Dynamic.Add(r); break;
                case Light l: Lights.Add(l); break;
                case Camera cam: Cameras.Add(cam); break;
                case ParticleSystem p: Particles.Add(p); break;
                case SceneLighting s when Lighting == null || !Lighting.IsActiveAndEnabled: Lighting = s; break;
            }
        }
    }
}
