using System.Globalization;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Level;

namespace Kerbside.Game.Monkey;

/// <summary>
/// A player made of random events: before each frame it feeds the next event (or lets a short pause pass) into the
/// engine's input, runs the frame, and checks the <see cref="SaveInvariants"/> after it and at every scene change.
/// The first exception or broken invariant ends the run and is kept with the seed and the event number.
/// </summary>
public sealed class MonkeyPlayer : IFrameSource
{
    private const ulong PauseMark = 0x9E3779B97F4A7C15UL;

    private readonly MonkeyHand _hand;
    private readonly SaveInvariants _invariants;
    private GameEngine? _engine;
    private MonkeyEvent _last;
    private int _pause;
    private LevelManager? _level;
    private bool _levelWon;

    public MonkeyPlayer(int seed, long maxEvents = long.MaxValue, int vehicleCount = State.StoredRanges.VehicleCount)
    {
        Seed = seed;
        MaxEvents = maxEvents;
        _hand = new MonkeyHand(seed);
        _invariants = new SaveInvariants(vehicleCount);
    }

    public int Seed { get; }

    /// <summary>The run stops after this many events.</summary>
    public long MaxEvents { get; set; }

    public MonkeyTally Tally { get; } = new();

    /// <summary>True once the run has all its events or has found a fault.</summary>
    public bool IsDone => Tally.Failure != null || Tally.Events >= MaxEvents;

    /// <summary>Heard before each event is fed (a test writes the sequence down).</summary>
    public Action<long, MonkeyEvent>? EventFed { get; set; }

    /// <summary>Takes over the engine's frames and hears its scene changes; the first check comes with the first scene.</summary>
    public void Attach(GameEngine engine)
    {
        Detach();
        _engine = engine;
        engine.FrameSource = this;
        engine.Scenes.RepeatableLoads = true;
        engine.Scenes.SceneChanged += OnSceneChanged;
        _hand.ReadBindings(engine.PlayerSettings?.Controls);
        _level = null;
    }

    public void Detach()
    {
        if (_engine == null) return;
        if (_engine.FrameSource == this) _engine.FrameSource = null;
        _engine.Scenes.SceneChanged -= OnSceneChanged;
        _engine = null;
    }

    public void Run(GameEngine engine, float realDelta)
    {
        if (IsDone)
        {
            engine.Quit();
            return;
        }
        if (_pause > 0)
        {
            _pause--;
            Tally.Mix(PauseMark);
        }
        else
        {
            Tally.Events++;
            _last = _hand.Next(engine);
            EventFed?.Invoke(Tally.Events, _last);
            Tally.Mix(((ulong)_last.Kind << 56) ^ ((ulong)(uint)_last.Code << 32) ^ (uint)_last.Value.X.GetHashCode() ^ ((ulong)(uint)_last.Value.Y.GetHashCode() << 16));
            _pause = _hand.NextPause();
        }
        try
        {
            engine.RunFrame(realDelta);
        }
        catch (Exception e)
        {
            Tally.Exceptions++;
            engine.Log.Write($"The monkey's frame threw: {e}");
            Fail(engine, $"{e.GetType().Name}: {e.Message}");
            return;
        }
        Tally.Frames++;
        Observe(engine);
        Check(engine);
        if (IsDone) engine.Quit();
        else if (RestartInPlace && engine.QuitRequested && !(QuitFromOutside?.Invoke() ?? false)) StartAgain(engine);
    }

    /// <summary>
    /// When true the game's own quit (its exit button) starts it again in place, on the front end, instead of ending
    /// the run: a window cannot be opened again by the run that owns it.
    /// </summary>
    public bool RestartInPlace { get; set; }

    /// <summary>True when the quit came from outside the game (a signal, the window closed), which always ends the run.</summary>
    public Func<bool>? QuitFromOutside { get; set; }

    private void StartAgain(GameEngine engine)
    {
        engine.CancelQuit();
        engine.Preferences.Save();
        CountRestart();
        engine.Scenes.LoadNow(0);
    }

    /// <summary>An exception outside the frames (starting the game, loading its first scene, saving at the end).</summary>
    public void FailOutsideFrame(Exception e)
    {
        Tally.Exceptions++;
        Fail(null, $"{e.GetType().Name} outside a frame: {e.Message}");
    }

    /// <summary>The game quit by itself and was started again.</summary>
    public void CountRestart() => Tally.Restarts++;

    /// <summary>The fault as reported: the seed, the event number and what the event was.</summary>
    private void Fail(GameEngine? engine, string what)
    {
        if (Tally.Failure != null) return;
        var inv = CultureInfo.InvariantCulture;
        Tally.FailedAtEvent = Tally.Events;
        string last = Tally.Events > 0 ? $" ({_last})" : "";
        Tally.Failure = $"seed {Seed.ToString(inv)}, event {Tally.Events.ToString(inv)}{last}: {what}";
        engine?.Quit();
    }

    private void Check(GameEngine engine)
    {
        if (Tally.Failure != null) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var broken = _invariants.Check(engine);
        Tally.CheckTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        Tally.CarChecks = _invariants.CarChecks;
        if (broken == null) return;
        Tally.InvariantFailures++;
        Fail(engine, broken);
    }

    private void OnSceneChanged(Scene scene)
    {
        if (_engine == null) return;
        _hand.ReadBindings(_engine.PlayerSettings?.Controls);
        Check(_engine);
    }

    private void Observe(GameEngine engine)
    {
        var level = LevelManager.StaticInstance;
        if (level != null && level != _level && level.Object.Scene == engine.Scenes.Active)
        {
            _level = level;
            _levelWon = false;
            Tally.LevelsEntered++;
        }
        if (_level != null && !_levelWon && _level.levcomptObj is { ActiveSelf: true })
        {
            _levelWon = true;
            Tally.LevelsWon++;
        }
    }
}
