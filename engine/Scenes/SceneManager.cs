using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;

namespace Kerbside.Engine.Scenes;

/// <summary>Scenes registered by build index; loads at the end of the frame, at once or built in the background.</summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly Dictionary<int, (string Name, Action<Scene> Build, bool Ahead)> _builders = new();
    private readonly List<Func<Scene, float>> _warmUps = new();
    private SceneLoad? _pending;
    private SceneLoad? _ahead;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        Active = new Scene(engine, -1, "empty");
        KeptScene = new Scene(engine, -2, "kept across loads");
        CoverScene = new Scene(engine, -3, "loading screen over a starting scene");
        KeptScene.GoLive();
        CoverScene.GoLive();
        Active.GoLive();
    }

    /// <summary>Holds the loading screen of the scene before while the running scene starts in steps (see <see cref="StartsInSteps"/>).</summary>
    public Scene CoverScene { get; }

    /// <summary>The running scene.</summary>
    public Scene Active { get; private set; }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene KeptScene { get; }

    public int ActiveBuildIndex => Active.BuildIndex;

    public SceneLoad? PendingLoad => _pending;

    public event Action<Scene>? SceneChanged;

    /// <summary>
    /// When true, a background load swaps at the end of the frame after the one that asked for it, waiting for its
    /// build if need be, so a run with fixed frame times (a monkey, a replay) loads on the same frame every time.
    /// </summary>
    public bool RepeatableLoads { get; set; }

    public void Register(int buildIndex, string name, Action<Scene> build) => Register(buildIndex, name, build, buildsAhead: false);

    /// <summary>
    /// Registers a scene; with <paramref name="buildsAhead"/> its build may start before it is asked for (see
    /// <see cref="BuildAhead"/>), which suits a build that reads nothing the player can change meanwhile: a scene
    /// that depends on the stored choices reads them as it starts, not as it is built.
    /// </summary>
    public void Register(int buildIndex, string name, Action<Scene> build, bool buildsAhead)
    {
        _builders[buildIndex] = (name, build, buildsAhead);
        if (_ahead?.BuildIndex == buildIndex) _ahead = null;
    }

    /// <summary>
    /// True when scenes registered as built ahead may be (a player's run; off by default, so runs that count their
    /// frames and tests build a scene only when it is asked for).
    /// </summary>
    public bool BuildsAhead { get; set; }

    /// <summary>
    /// Starts building a scene the player is likely to ask for next on a worker thread, while the running scene goes
    /// on: a later <see cref="LoadInBackground"/> of it takes this build over, done or not. Nothing happens unless
    /// <see cref="BuildsAhead"/> is on, the scene was registered as built ahead and loads need not be repeatable, or
    /// while a build of it ahead is already under way. Returns true when a build ahead of the scene is under way.
    /// </summary>
    public bool BuildAhead(int buildIndex)
    {
        if (!BuildsAhead || RepeatableLoads || !_builders.TryGetValue(buildIndex, out var entry) || !entry.Ahead) return false;
        if (_ahead?.BuildIndex != buildIndex) _ahead = BuildInBackground(buildIndex);
        return true;
    }

    /// <summary>
    /// When true (a player's run), a background load whose loading screen is a root object of the running scene
    /// (<see cref="SceneLoad.Cover"/>) starts its scene over several frames: the old scene goes, the loading screen
    /// stays on in <see cref="CoverScene"/>, and each frame creates the new scene's components for
    /// <see cref="StartSliceMs"/> in the order a start at once would, readies its physics for the first step, then
    /// holds it <see cref="PreviewFrames"/> more frames for the host to ready its drawing behind the loading screen.
    /// Meanwhile nothing of the new scene takes a step and its clock stands still, so it starts exactly as it would
    /// have in one frame. Off for repeatable loads.
    /// </summary>
    public bool StartsInSteps { get; set; }

    public double StartSliceMs { get; set; } = 25;

    public int PreviewFrames { get; set; } = 1;

    /// <summary>The load whose scene is the running one but still starting behind the loading screen; null otherwise.</summary>
    public SceneLoad? StartingLoad => _starting;

    /// <summary>True while the running scene is still starting: the engine's frames create it and take no step of it.</summary>
    public bool IsHolding => _starting != null;

    /// <summary>
    /// 1 to <see cref="PreviewFrames"/> in the held frames after the running scene's components are all created and
    /// its physics readied (it stays at the last through the frame that runs the start steps), else 0.
    /// </summary>
    public int PreviewFrame { get; private set; }

    private SceneLoad? _starting;

    /// <summary>The scene built ahead once its build is done, before any load takes it (a host may ready it meanwhile).</summary>
    public Scene? BuiltAhead => _ahead is { Task.IsCompletedSuccessfully: true } ahead ? ahead.Building : null;

    /// <summary>
    /// Work a host does on the main thread for a scene built in the background before it takes over, such as
    /// copying its pictures and meshes to the GPU: called once a frame with that scene, a slice a call, while the
    /// running scene goes on behind its loading screen; returns how far it got, 1 when done. The swap waits for
    /// every warm-up, so the work does not all fall on the new scene's first frame. Loads at once and repeatable
    /// loads do not wait.
    /// </summary>
    public void AddWarmUp(Func<Scene, float> warmUp) => _warmUps.Add(warmUp);

    public void RemoveWarmUp(Func<Scene, float> warmUp) => _warmUps.Remove(warmUp);

    public bool IsRegistered(int buildIndex) => _builders.ContainsKey(buildIndex);

    /// <summary>Replaces the running scene at the end of this frame.</summary>
    public SceneLoad Load(int buildIndex)
    {
        Require(buildIndex);
        _pending = new SceneLoad(buildIndex, background: false);
        return _pending;
    }

    /// <summary>Builds the scene on a worker thread while the running one goes on; swaps at the end of the frame it is ready.</summary>
    public SceneLoad LoadInBackground(int buildIndex)
    {
        var load = TakeAhead(buildIndex) ?? BuildInBackground(buildIndex);
        load.RequestedFrame = _engine.Clock.FrameCount;
        load.StartShare = StartsInSteps && !RepeatableLoads ? CoveredStartShare : 0f;
        _pending = load;
        return load;
    }

    private SceneLoad? TakeAhead(int buildIndex)
    {
        var ahead = _ahead;
        if (ahead?.BuildIndex != buildIndex || RepeatableLoads) return null;
        _ahead = null;
        return ahead;
    }

    /// <summary>
    /// Starts building a scene on a worker thread and leaves the running scene alone: <see cref="LoadNow(SceneLoad)"/>
    /// makes it the running scene (a host opens its window meanwhile).
    /// </summary>
    public SceneLoad BuildInBackground(int buildIndex)
    {
        Require(buildIndex);
        var (name, build, _) = _builders[buildIndex];
        var scene = new Scene(_engine, buildIndex, name);
        var load = new SceneLoad(buildIndex, background: true) { Building = scene };
        load.Task = Task.Run(() =>
        {
            build(scene);
            CodeWarmer.Prepare(scene);
        });
        return load;
    }

    /// <summary>Builds and starts a scene right now; for hosts and tests before the first frame.</summary>
    public void LoadNow(int buildIndex)
    {
        Require(buildIndex);
        Swap(BuildScene(buildIndex));
        _pending = null;
    }

    /// <summary>Waits for a scene started with <see cref="BuildInBackground"/> and starts it now; a failed build throws its own error.</summary>
    public void LoadNow(SceneLoad built)
    {
        if (built.Task == null || built.Building == null || built.IsDone || built == _pending)
            throw new ArgumentException("not a build started with BuildInBackground", nameof(built));
        try
        {
            built.Task.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            built.Error = e;
            built.IsDone = true;
            throw;
        }
        built.IsDone = true;
        Swap(built.Building);
        _pending = null;
    }

    internal void Keep(SceneObject root)
    {
        if (root.Scene == KeptScene) return;
        KeptScene.Add(root);
    }

    /// <summary>Step 6 of the frame: a pending load whose scene is ready takes over.</summary>
    internal void ProcessPending()
    {
        var load = _pending;
        if (load == null) return;
        Scene next;
        if (load.IsBackground)
        {
            if (RepeatableLoads)
            {
                if (load.RequestedFrame == _engine.Clock.FrameCount) return;
                ((IAsyncResult)load.Task!).AsyncWaitHandle.WaitOne();
            }
            else if (!load.Task!.IsCompleted || (!load.Task.IsFaulted && !WarmedUp(load))) return;
            _pending = null;
            if (load.Task.IsFaulted)
            {
                load.Error = load.Task.Exception!.GetBaseException();
                _engine.Log.Write($"Scene {load.BuildIndex} failed to build: {load.Error.Message}");
                load.IsDone = true;
                return;
            }
            next = load.Building!;
        }
        else
        {
            _pending = null;
            next = BuildScene(load.BuildIndex);
        }
        if (StartCovered(load)) return;
        load.IsDone = true;
        Swap(next);
    }

    /// <summary>A background load with its loading screen up starts its scene in steps, when the host allows it.</summary>
    private bool StartCovered(SceneLoad load)
    {
        var cover = load.Cover;
        if (!StartsInSteps || RepeatableLoads || !load.IsBackground || cover == null) return false;
        var old = Active;
        if (cover.Scene != old || cover.Parent != null || cover.IsDestroyed || !cover.ActiveInHierarchy) return false;
        CoverScene.Add(cover);
        _leaving = old;
        _starting = load;
        PreviewFrame = 0;
        return true;
    }

    /// <summary>The scene a covered load replaces, until the next frame unloads it.</summary>
    private Scene? _leaving;

    /// <summary>The part of a covered load's bar the start in steps fills.</summary>
    private const float CoveredStartShare = 0.3f;

    /// <summary>
    /// A frame while the running scene is still starting: unloads the old scene, creates the new one for a slice,
    /// readies its physics, counts a preview frame, then runs the scene's first frame in two parts.
    /// </summary>
    internal HeldFrame Hold()
    {
        if (_coverGoes)
        {
            _coverGoes = false;
            CoverScene.Unload();
            CoverScene.GoLive();
        }
        if (_drawsNext)
        {
            // A frame held for the host to draw the scene, which has run its first frame, behind the loading screen.
            _drawsNext = false;
            _coverGoes = true;
            return HeldFrame.Held;
        }
        var load = _starting;
        if (load == null) return HeldFrame.None;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        long slice = (long)(StartSliceMs / 1000.0 * System.Diagnostics.Stopwatch.Frequency);
        long until = start + slice;
        if (_leaving is { } old)
        {
            // The old scene goes first (not on top of the frame that asked for the load), before the new one's first
            // component is created; the creation goes on in the same frame if the slice has room.
            _leaving = null;
            old.Unload();
            Active = load.Building!;
            _engine.OnSceneSwapped();
            Active.BeginGoingLive();
            if (System.Diagnostics.Stopwatch.GetTimestamp() > start + slice / 2) return HeldFrame.Held;
        }
        if (Active.IsGoingLive)
        {
            if (!Active.ContinueGoingLive(until)) return HeldFrame.Held;
            SceneChanged?.Invoke(Active);
            // The physics gets ready for its first step in this frame if the slice has room for it, else in the next.
            if (System.Diagnostics.Stopwatch.GetTimestamp() > start + slice * 2 / 5) return HeldFrame.Held;
        }
        if (!_readiedToStep)
        {
            _readiedToStep = true;
            if (Active.HasPhysics) Active.Physics.ReadyToStep();
            return HeldFrame.Held;
        }
        if (PreviewFrame < PreviewFrames)
        {
            PreviewFrame++;
            return HeldFrame.Held;
        }
        if (!_startsRun)
        {
            // The scene's first frame, in two: its start steps (the costliest part of any of its frames) ...
            _startsRun = true;
            return HeldFrame.StartsOnly;
        }
        // ... then the rest of it; the next frame is held for the host to draw it whole behind the loading screen,
        // which goes as the frame after begins.
        _starting = null;
        _readiedToStep = _startsRun = false;
        PreviewFrame = 0;
        load.IsDone = true;
        _drawsNext = true;
        return HeldFrame.RestOfFirst;
    }

    private bool _readiedToStep, _startsRun, _drawsNext, _coverGoes;

    /// <summary>
    /// True in the two frames after a hold: the one that runs the rest of the scene's first frame and the one held
    /// after it; the loading screen is still up over the scene, which runs but is not on show yet.
    /// </summary>
    public bool IsCovered => _drawsNext || _coverGoes;

    /// <summary>True in the held frame after a scene's first frame, in which a host draws the scene whole behind the loading screen.</summary>
    public bool DrawsBehindCover => _coverGoes;

    /// <summary>True in the frame that runs the start steps of a scene started in steps (its first frame's first part).</summary>
    public bool RunsStarts => _startsRun;

    private bool WarmedUp(SceneLoad load)
    {
        float least = 1f;
        for (int i = 0; i < _warmUps.Count; i++) least = Math.Min(least, Math.Clamp(_warmUps[i](load.Building!), 0f, 1f));
        load.WarmUpProgress = least;
        return least >= 1f;
    }

    private Scene BuildScene(int buildIndex)
    {
        var (name, build, _) = _builders[buildIndex];
        var scene = new Scene(_engine, buildIndex, name);
        build(scene);
        return scene;
    }

    private void Swap(Scene next)
    {
        var old = Active;
        old.Unload();
        Active = next;
        _engine.OnSceneSwapped();
        next.GoLive();
        SceneChanged?.Invoke(next);
    }

    private void Require(int buildIndex)
    {
        if (!_builders.ContainsKey(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "no scene is registered under this build index");
    }
}
