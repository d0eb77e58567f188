/*
 * Pins the order in which components are created, enabled, stepped, disabled and destroyed by
 * having them append labelled entries to a shared list, which is then compared with an exact
 * sequence. The callback given to TestEngine.With builds the scene, and create and enable have run
 * for active objects by the time it returns; host.Step then drives the frames. Clearing the list
 * between phases limits an assertion to the calls made since. Private components add behaviour
 * such as spawning or destroying in the middle of an update. Two hierarchy tests need no engine
 * and build bare SceneObjects.
 */
using Kerbside.Engine.Objects;

namespace Kerbside.Engine.Tests.Objects;

public class LifecycleTests
{
    [Fact]
    public void FrameRunsStepsInOrder()
    {
        var journal = new List<string>();
        var (_, host) = TestEngine.With(s => s.Create("a").AddComponent(new Probe { Journal = journal }));
        Assert.Equal(new[] { "p.create", "p.enable" }, journal);
        journal.Clear();
        host.Step(); // a 0.02 s frame owes exactly one fixed step
        Assert.Equal(new[] { "p.start", "p.physics", "p.update", "p.after" }, journal);
    }

    [Fact]
    public void StepsReachEveryComponentThatActsInSceneOrderAsComponentsComeAndGo()
    {
        // A class that only starts, one that inherits its steps, one added during an update and, after many
        // components have left, the same steps again: none may be skipped or called out of scene order.
        var journal = new List<string>();
        // Kept so that the same 80 objects can be destroyed later. Their StartsOnly components
        // write to their own default lists, so their starts never appear in the journal under
        // test.
        var fillers = new List<SceneObject>();
        var (engine, host) = TestEngine.With(s =>
        {
            s.Create("a").AddComponent(new Probe { Journal = journal, Label = "a" });
            s.Create("b").AddComponent(new StartsOnly { Journal = journal });
            s.Create("c").AddComponent(new InheritedProbe { Journal = journal, Label = "c" });
            s.Create("spawner").AddComponent(new Spawner { Spawn = o => o.AddComponent(new Probe { Journal = journal, Label = "n" }) });
            for (int i = 0; i < 80; i++) fillers.Add(s.Create($"filler{i}"));
            foreach (var f in fillers) f.AddComponent<StartsOnly>();
        });
        journal.Clear();
        host.Step();
        // Start is not a pass of its own: it comes just before a component's first step, hence
        // a.physics ahead of b.start. The object spawned during the update pass joins the end of
        // that same pass, and it has no n.physics because the fixed step was already over.
        Assert.Equal(new[]
        {
            "a.start", "a.physics", "b.start", "c.start", "c.physics",
            "a.update", "c.update", "n.create", "n.enable", "n.start", "n.update",
            "a.after", "c.after", "n.after",
        }, journal);
        foreach (var f in fillers) f.Destroy();
        // Destruction is carried out within this frame, so its entries are thrown away and the
        // next frame shows the settled order.
        host.Step();
        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "a.physics", "c.physics", "n.physics", "a.update", "c.update", "n.update", "a.after", "c.after", "n.after" }, journal);
        // The five are a, b, c, the spawner and the spawned n; b counts although it has no
        // per-frame step.
        Assert.Equal(5, engine.ActiveScene.LiveComponents.Count);
    }

    private sealed class StartsOnly : Component
    {
        public List<string> Journal { get; set; } = new();
        protected internal override void Start() => Journal.Add("b.start");
    }

    /// <summary>
    /// Overrides nothing itself, so the c entries appear only if steps inherited from Probe are
    /// found too.
    /// </summary>
    private sealed class InheritedProbe : Probe;

    private sealed class Spawner : Component
    {
        public Action<SceneObject> Spawn { get; set; } = null!;
        /// <summary>
        /// Update runs again in later frames; without this flag further objects would be spawned
        /// and both the sequence and the count of five would break.
        /// </summary>
        private bool _done;

        protected internal override void Update()
        {
            if (_done) return;
            _done = true;
            Spawn(Scene.Create("new"));
        }
    }

    [Fact]
    public void EarlyClassIsCreatedFirstAcrossTheScene()
    {
        var journal = new List<string>();
        TestEngine.With(s =>
        {
            s.Create("first").AddComponent(new Probe { Journal = journal, Label = "late" });
            s.Create("second").AddComponent(new Probe { Journal = journal, Label = "early", Order = -100 });
        });
        // The lower Order goes first although its object was made second, and create and enable
        // run as a pair per component rather than as two passes.
        Assert.Equal(new[] { "early.create", "early.enable", "late.create", "late.enable" }, journal);
    }

    [Fact]
    public void InactiveObjectIsCreatedWhenSwitchedOnAndStartsBeforeItsNextStep()
    {
        var journal = new List<string>();
        SceneObject? obj = null;
        var (_, host) = TestEngine.With(s =>
        {
            obj = s.Create("later");
            obj.SetActive(false);
            obj.AddComponent(new Probe { Journal = journal });
        });
        host.Step(3);
        Assert.Empty(journal);
        obj!.SetActive(true);
        // No frame ran since SetActive, so create and enable happened within that call.
        Assert.Equal(new[] { "p.create", "p.enable" }, journal);
        // Toggling before the first frame repeats disable and enable but not create, and start
        // still waits for the frame.
        obj.SetActive(false);
        obj.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "p.create", "p.enable", "p.disable", "p.enable", "p.start", "p.physics", "p.update", "p.after" }, journal);
    }

    [Fact]
    public void ChildOfInactiveParentIsNotActiveInHierarchy()
    {
        var parent = new SceneObject("parent");
        var child = parent.AddChild("child");
        parent.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        var journal = new List<string>();
        SceneObject? victim = null;
        var (engine, host) = TestEngine.With(s =>
        {
            victim = s.Create("victim");
            victim.AddComponent(new Probe { Journal = journal, Label = "v" });
            // The killer follows the victim in scene order, so v.update has already run when
            // Destroy is called.
            s.Create("killer").AddComponent(new Killer { Target = () => victim! });
        });
        host.Step();
        // Destroyed during the per-frame step, it still had its after-frame step, then left.
        Assert.Equal(new[] { "v.create", "v.enable", "v.start", "v.physics", "v.update", "v.after", "v.disable", "v.destroy" }, journal);
        Assert.True(victim!.IsDestroyed);
        Assert.Null(engine.ActiveScene.FindByName("victim"));
    }

    private sealed class Killer : Component
    {
        public Func<SceneObject> Target { get; set; } = null!;
        protected internal override void Update() => Target().Destroy();
    }

    [Fact]
    public void SceneSearchesSeeOnlyActiveObjects()
    {
        var (engine, _) = TestEngine.With(s =>
        {
            var a = s.Create("a"); a.Tag = "Player"; a.AddComponent<Probe>();
            var b = s.Create("b"); b.Tag = "Player"; b.AddComponent<Probe>(); b.SetActive(false);
            s.Create("c").AddChild("deep").Tag = "Player";
        });
        var scene = engine.ActiveScene;
        Assert.Equal(new[] { "a", "deep" }, scene.FindWithTag("Player").Select(o => o.Name));
        Assert.Equal("a", scene.FindFirst<Probe>()!.Object.Name);
        Assert.Null(scene.FindByName("b"));
        Assert.NotNull(scene.FindByName("deep"));
    }

    [Fact]
    public void ComponentSearchesOnObjectChildrenAndRoot()
    {
        var root = new SceneObject("root");
        var mid = root.AddChild("mid");
        var leaf = mid.AddChild("leaf");
        var p = leaf.AddComponent<Probe>();
        Assert.Same(p, root.GetComponentInChildren<Probe>());
        Assert.Same(root, leaf.Root);
        Assert.Same(leaf.Transform, root.Transform.GetChild(0).GetChild(0));
        Assert.Null(mid.GetComponent<Probe>());
        // The search upwards begins with the object itself, so leaf finds its own probe.
        Assert.Same(p, leaf.GetComponentInParent<Probe>());
    }

    [Fact]
    public void KeptObjectsSurviveASceneLoad()
    {
        var journal = new List<string>();
        var (engine, host) = TestEngine.With(s =>
        {
            s.Create("kept").AddComponent(new Probe { Journal = journal, Label = "k" });
            s.Create("gone").AddComponent(new Probe { Journal = journal, Label = "g" });
        });
        engine.ActiveScene.FindByName("kept")!.KeepAcrossLoads();
        // Loading scene 0 runs the callback again, which makes a second "kept" beside the one
        // carried over.
        engine.Scenes.Load(0);
        host.Step();
        Assert.Contains("g.destroy", journal);
        Assert.DoesNotContain("k.destroy", journal);
        Assert.NotNull(engine.Scenes.KeptScene.FindByName("kept"));
        Assert.NotNull(engine.ActiveScene.FindByName("gone")); // the fresh copy
        // The kept component goes on taking its steps after the load, once per frame.
        var keptProbe = engine.Scenes.KeptScene.FindByName("kept")!.GetComponent<Probe>()!;
        // The second "kept" also writes k.update to the shared journal. A list of its own makes
        // the count of two belong to the carried-over probe alone.
        keptProbe.Journal = new List<string>();
        host.Step(2);
        Assert.Equal(2, keptProbe.Journal.Count(j => j == "k.update"));
    }
}
