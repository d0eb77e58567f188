using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Scenes;

/// <summary>A set of root objects with one physics world; builds offline, then runs the lifecycle once live.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _live = new();
    private readonly List<Component> _creating = new();
    private readonly HashSet<Component> _queued = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private PhysicsWorld? _physics;
    private UI.UISceneState? _ui;
    private int _destroyedCount;
    private int _liveRemovals;   // counts removals from _live; appends leave the step lists' entries where they are
    private int _startCount;     // counts components started
    private readonly StepList _physicsSteps = new(StepKind.PhysicsStep, withUnstarted: true);
    private readonly StepList _starts = new(StepKind.None, withUnstarted: true);
    private readonly StepList _updates = new(StepKind.Update, withUnstarted: true);
    private readonly StepList _afterFrames = new(StepKind.AfterFrame, withUnstarted: false);

    internal Scene(GameEngine engine, int buildIndex, string name)
    {
        Engine = engine;
        BuildIndex = buildIndex;
        Name = name;
    }

    public GameEngine Engine { get; }

    public int BuildIndex { get; }

    public string Name { get; }

    /// <summary>True once the scene runs; while false (being built) no lifecycle step is called.</summary>
    public bool IsLive { get; private set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Every created, not destroyed component, in creation order.</summary>
    public IReadOnlyList<Component> LiveComponents => _live;

    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);

    internal bool HasPhysics => _physics != null;

    /// <summary>The scene's canvases, minimap markers and pointer state.</summary>
    internal UI.UISceneState Ui => _ui ??= new UI.UISceneState();

    /// <summary>Fraction of the build done, reported by builders that take a while (background loads show it).</summary>
    public float BuildProgress { get; private set; }

    public void ReportProgress(float fraction) => BuildProgress = Math.Clamp(fraction, 0f, 1f);

    /// <summary>Adds a root object (and its tree) to the scene.</summary>
    public SceneObject Add(SceneObject root)
    {
        if (root.Parent != null) throw new InvalidOperationException($"'{root.Name}' has a parent; add its root instead");
        if (root.Scene == this) return root;
        root.Scene?.RemoveRoot(root);
        AddRoot(root);
        root.MoveToScene(this);
        if (IsLive) root.RefreshActive();
        return root;
    }

    /// <summary>Creates an empty root object.</summary>
    public SceneObject Create(string name, System.Numerics.Vector3 position = default)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        return Add(o);
    }

    // Scene-wide searches walk the hierarchy, so they also see components whose creation is still due.

    /// <summary>The first active and enabled component of a type, in scene order; kept objects are searched last.</summary>
    public T? FindFirst<T>() where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindIn<T>(_roots[i]);
            if (found != null) return found;
        }
        var kept = Engine.Scenes.KeptScene;
        return kept != this ? kept.FindFirst<T>() : null;
    }

    /// <summary>Every active and enabled component of a type, in scene order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var results = new List<T>();
        for (int i = 0; i < _roots.Count; i++) CollectActive(_roots[i], results);
        return results;
    }

    /// <summary>Every active object with the tag.</summary>
    public List<SceneObject> FindWithTag(string tag)
    {
        var results = new List<SceneObject>();
        for (int i = 0; i < _roots.Count; i++) CollectTagged(_roots[i], tag, results);
        return results;
    }

    /// <summary>The first active object with the name, or none.</summary>
    public SceneObject? FindByName(string name)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindNamed(_roots[i], name);
            if (found != null) return found;
        }
        return null;
    }

    private static T? FindIn<T>(SceneObject o) where T : class
    {
        if (!o.ActiveInHierarchy || o.DestroyPending) return null;
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is T t && cs[i].Enabled && cs[i].State != LifecycleState.Destroyed) return t;
        }
        var ch = o.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var found = FindIn<T>(ch[i]);
            if (found != null) return found;
        }
        return null;
    }

    private static void CollectActive<T>(SceneObject o, List<T> results) where T : class
    {
        if (!o.ActiveInHierarchy || o.DestroyPending) return;
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is T t && cs[i].Enabled && cs[i].State != LifecycleState.Destroyed) results.Add(t);
        }
        var ch = o.Children;
        for (int i = 0; i < ch.Count; i++) CollectActive(ch[i], results);
    }

    private static void CollectTagged(SceneObject o, string tag, List<SceneObject> results)
    {
        if (!o.ActiveInHierarchy || o.DestroyPending) return;
        if (o.Tag == tag) results.Add(o);
        var ch = o.Children;
        for (int i = 0; i < ch.Count; i++) CollectTagged(ch[i], tag, results);
    }

    private static SceneObject? FindNamed(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy || o.DestroyPending) return null;
        if (o.Name == name) return o;
        var ch = o.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var found = FindNamed(ch[i], name);
            if (found != null) return found;
        }
        return null;
    }

    // ---- lifecycle plumbing ----

    internal void AddRoot(SceneObject o) => _roots.Add(o);

    internal void ForgetLive(Component c)
    {
        if (_live.Remove(c)) _liveRemovals++;
    }

    internal void AdoptLive(Component c) => _live.Add(c);

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    /// <summary>Makes the scene live: creates every component of every active object, early classes first.</summary>
    internal void GoLive()
    {
        BeginGoingLive();
        ContinueGoingLive(long.MaxValue);
    }

    private Component[]? _goingLive;
    private int _goingLiveNext;

    /// <summary>True from <see cref="BeginGoingLive"/> until every component it found has been created.</summary>
    internal bool IsGoingLive => _goingLive != null;

    /// <summary>Share of the components found as the scene went live that have been created (0 before, 1 once all are).</summary>
    internal float GoingLiveProgress => !IsLive ? 0f : _goingLive == null ? 1f : (float)_goingLiveNext / Math.Max(1, _goingLive.Length);

    /// <summary>
    /// Makes the scene live and lines up the creation of its components, done by <see cref="ContinueGoingLive"/>: in
    /// the same order as at once, so a start spread over several frames makes the same objects, bodies and shapes.
    /// </summary>
    internal void BeginGoingLive()
    {
        if (IsLive) return;
        IsLive = true;
        for (int i = 0; i < _roots.Count; i++) CollectNew(_roots[i]);
        var batch = _creating.ToArray();
        _creating.Clear();
        _queued.Clear();
        _goingLive = Ordered(batch);
        _goingLiveNext = 0;
        _starting++;
    }

    /// <summary>
    /// Creates the next components lined up by <see cref="BeginGoingLive"/> until the Stopwatch passes
    /// <paramref name="until"/> (at least one each call); true once all are created.
    /// </summary>
    internal bool ContinueGoingLive(long until)
    {
        var batch = _goingLive;
        if (batch == null) return true;
        bool done = true;
        try
        {
            while (_goingLiveNext < batch.Length)
            {
                CreateOne(batch[_goingLiveNext++]);
                if (System.Diagnostics.Stopwatch.GetTimestamp() >= until) break;
            }
            done = _goingLiveNext >= batch.Length;
        }
        finally
        {
            // A creation that throws ends the start where it is, as it always has.
            if (done)
            {
                _goingLive = null;
                _starting--;
                _physics?.RebuildDue();
            }
        }
        return done;
    }

    internal void OnComponentAdded(Component c)
    {
        if (!IsLive || !c.Object.ActiveInHierarchy || c.State != LifecycleState.New) return;
        if (_queued.Add(c)) _creating.Add(c);
        RunCreation();
    }

    internal void ActivateSubtree(SceneObject o)
    {
        CollectNew(o);
        RunCreation();
        NotifyEnabledIn(o);
    }

    internal void DeactivateSubtree(SceneObject o)
    {
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c.State == LifecycleState.Destroyed) continue;
            Engine.Scheduler.StopRoutines(c);
            if (c.EnableNotified) NotifyDisabled(c);
        }
        var ch = o.Children;
        for (int i = 0; i < ch.Count; i++) DeactivateSubtree(ch[i]);
    }

    internal void NotifyEnabled(Component c)
    {
        if (c.EnableNotified) return;
        c.EnableNotified = true;
        c.OnEnable();
    }

    internal void NotifyDisabled(Component c)
    {
        if (!c.EnableNotified) return;
        c.EnableNotified = false;
        c.OnDisable();
    }

    private void NotifyEnabledIn(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c.State is LifecycleState.Created or LifecycleState.Started && c.Enabled) NotifyEnabled(c);
        }
        var ch = o.Children;
        for (int i = 0; i < ch.Count; i++) NotifyEnabledIn(ch[i]);
    }

    private void CollectNew(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i].State == LifecycleState.New && _queued.Add(cs[i])) _creating.Add(cs[i]);
        }
        var ch = o.Children;
        for (int i = 0; i < ch.Count; i++) CollectNew(ch[i]);
    }

    /// <summary>True while components are being created (as the scene starts, or an object is switched on).</summary>
    internal bool IsStarting => _starting > 0;

    private int _starting;

    private void RunCreation()
    {
        if (_creating.Count == 0) return;
        var batch = _creating.ToArray();
        _creating.Clear();
        _queued.Clear();
        _starting++;
        try
        {
            Create(batch);
        }
        finally
        {
            _starting--;
            _physics?.RebuildDue();
        }
    }

    private void Create(Component[] batch)
    {
        foreach (var c in Ordered(batch)) CreateOne(c);
    }

    // Stable: scene order within one creation order.
    private static Component[] Ordered(Component[] batch) =>
        batch.Select((c, i) => (c, i)).OrderBy(p => p.c.CreationOrder).ThenBy(p => p.i).Select(p => p.c).ToArray();

    private void CreateOne(Component c)
    {
        if (c.State != LifecycleState.New || !c.Object.ActiveInHierarchy) return;
        c.State = LifecycleState.Created;
        _live.Add(c);
        c.OnCreate();
        if (c.Enabled && c.Object.ActiveInHierarchy && c.State != LifecycleState.Destroyed) NotifyEnabled(c);
    }

    private static bool Steps(Component c) =>
        c.State is LifecycleState.Created or LifecycleState.Started && c.Enabled && c.Object.ActiveInHierarchy;

    private void EnsureStarted(Component c)
    {
        if (c.State != LifecycleState.Created) return;
        c.State = LifecycleState.Started;
        _startCount++;
        c.Start();
    }

    // Each step loop below visits the live components in order, exactly as a walk over the whole live list would:
    // its step list holds every component that walk would act on, components added during the loop are taken from
    // the live list's end, and if one is removed mid-loop the rest of the walk goes on over the live list itself.

    internal void RunPhysicsSteps(float dt)
    {
        Walk(_physicsSteps, StepKind.PhysicsStep);
        _physics?.Step(dt);
    }

    internal void RunStarts() => Walk(_starts, StepKind.None);

    internal void RunUpdates() => Walk(_updates, StepKind.Update);

    internal void RunAfterFrame() => Walk(_afterFrames, StepKind.AfterFrame);

    private void Walk(StepList list, StepKind step)
    {
        list.Sync(_live, _liveRemovals, _startCount);
        int removals = _liveRemovals;
        int from = list.Synced;
        for (int k = 0; k < list.Count; k++)
        {
            list.FetchAfter(k);
            Visit(list[k], step);
            if (_liveRemovals != removals)
            {
                from = list.LiveIndexOf(k) + 1;
                break;
            }
        }
        for (int i = from; i < _live.Count; i++) Visit(_live[i], step);
    }

    /// <summary>One component's turn in a step loop: started first if due (not after a frame), then its step.</summary>
    private void Visit(Component c, StepKind step)
    {
        if (step == StepKind.AfterFrame)
        {
            if (c.State == LifecycleState.Started && c.Enabled && c.Object.ActiveInHierarchy) c.AfterFrame();
            return;
        }
        if (step == StepKind.None)
        {
            if (c.State == LifecycleState.Created && Steps(c)) EnsureStarted(c);
            return;
        }
        if (!Steps(c)) return;
        EnsureStarted(c);
        if (!Steps(c)) return;
        if (step == StepKind.Update) c.Update();
        else c.PhysicsStep();
    }

    internal void QueueDestroy(SceneObject o)
    {
        if (o.DestroyPending || o.IsDestroyed) return;
        o.DestroyPending = true;
        _destroyQueue.Add(o);
    }

    internal void QueueDestroy(Component c)
    {
        if (c.State == LifecycleState.Destroyed || _componentDestroyQueue.Contains(c)) return;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>End of frame: destroyed objects and components leave.</summary>
    internal void FlushDestroyed()
    {
        for (int i = 0; i < _componentDestroyQueue.Count; i++)
        {
            var c = _componentDestroyQueue[i];
            if (c.State == LifecycleState.Destroyed) continue;
            DestroyComponent(c);
            c.Object.RemoveComponent(c);
        }
        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var o = _destroyQueue[i];
            if (o.IsDestroyed) continue;
            o.DetachForDestroy();
            DestroyTree(o);
        }
        _destroyQueue.Clear();
        if (_destroyedCount > 64 && _destroyedCount > _live.Count / 4) CompactLive();
    }

    /// <summary>Tears the whole scene down (unload): every object is destroyed with its steps.</summary>
    internal void Unload()
    {
        _physics?.BeginTearDown();
        var roots = _roots.ToArray();
        _roots.Clear();
        foreach (var r in roots) DestroyTree(r);
        _live.Clear();
        _liveRemovals++;
        _destroyedCount = 0;
        _physics?.Dispose();
        _physics = null;
        IsLive = false;
    }

    internal static void DestroyDetached(SceneObject o)
    {
        o.DetachForDestroy();
        MarkDestroyed(o);
    }

    private static void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.Components) c.State = LifecycleState.Destroyed;
        foreach (var ch in o.Children) MarkDestroyed(ch);
    }

    private void DestroyTree(SceneObject o)
    {
        o.IsDestroyed = true;
        o.DestroyPending = true;
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++) DestroyComponent(cs[i]);
        var ch = o.Children;
        for (int i = 0; i < ch.Count; i++) DestroyTree(ch[i]);
    }

    private void DestroyComponent(Component c)
    {
        if (c.State == LifecycleState.Destroyed) return;
        bool wasCreated = c.State != LifecycleState.New;
        Engine.Scheduler.Forget(c);
        if (c.EnableNotified) NotifyDisabled(c);
        c.State = LifecycleState.Destroyed;
        if (wasCreated)
        {
            _destroyedCount++;
            c.OnDestroy();
        }
    }

    private void CompactLive()
    {
        _live.RemoveAll(c => c.State == LifecycleState.Destroyed);
        _liveRemovals++;
        _destroyedCount = 0;
    }

    public override string ToString() => $"scene {BuildIndex} '{Name}'";
}
