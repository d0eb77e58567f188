using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Kerbside.Engine.Objects;

namespace Kerbside.Engine.Timing;

/// <summary>Delayed calls of methods by name, and routines; both run in step 4 of the frame.</summary>
public sealed class Scheduler
{
    private struct DelayedCall
    {
        public Component Target;
        public string Method;
        public double DueAt;
        public long Sequence;
    }

    private readonly Clock _clock;
    /// <summary>Calls and routines pending at once that a scene has room for before its lists grow.</summary>
    private const int Room = 64;

    private readonly List<DelayedCall> _calls = new(Room);
    private readonly List<Routine> _routines = new(Room);
    private readonly List<Routine> _routinesSnapshot = new(Room);
    /// <summary>A method by its component type and name.</summary>
    private readonly record struct MethodKey(Type Type, string Method);

    /// <summary>
    /// Compares method keys. Given to the map when it is made: a map left to find its own comparer makes one on the
    /// first lookup that finds something, which would allocate in the middle of play.
    /// </summary>
    private sealed class MethodKeys : IEqualityComparer<MethodKey>
    {
        public bool Equals(MethodKey x, MethodKey y) => ReferenceEquals(x.Type, y.Type) && string.Equals(x.Method, y.Method, StringComparison.Ordinal);

        public int GetHashCode(MethodKey k) => HashCode.Combine(RuntimeHelpers.GetHashCode(k.Type), string.GetHashCode(k.Method, StringComparison.Ordinal));
    }

    private readonly Dictionary<MethodKey, Action<Component>> _methods = new(new MethodKeys());
    private long _sequence;

    internal Scheduler(Clock clock)
    {
        _clock = clock;
        clock.Moved += Shift;
    }

    /// <summary>The clock's totals were set: what is pending keeps the time it had left.</summary>
    private void Shift(double moved, double movedUnscaled)
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            c.DueAt += moved;
            _calls[i] = c;
        }
        foreach (var r in _routines)
        {
            if (r.ResumeAt != 0.0) r.ResumeAt += r.Unscaled ? movedUnscaled : moved;
        }
    }

    public int PendingCalls => _calls.Count;

    public int RunningRoutines => _routines.Count;

    internal void Schedule(Component target, string method, float delay)
    {
        Resolve(target.GetType(), method);
        _calls.Add(new DelayedCall { Target = target, Method = method, DueAt = _clock.TimeAsDouble + Math.Max(0f, delay), Sequence = _sequence++ });
    }

    /// <summary>Binds the named method of <paramref name="type"/> for later calls, if it is not bound yet.</summary>
    internal void Prepare(Type type, string method) => Resolve(type, method);

    internal void Cancel(Component target, string? method)
    {
        for (int i = _calls.Count - 1; i >= 0; i--)
        {
            var c = _calls[i];
            if (c.Target == target && (method == null || c.Method == method)) _calls.RemoveAt(i);
        }
    }

    internal bool IsPending(Component target, string method)
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            if (_calls[i].Target == target && _calls[i].Method == method) return true;
        }
        return false;
    }

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.Object.ActiveInHierarchy)
        {
            r.Stop();
            return r;
        }
        if (r.Advance(_clock)) _routines.Add(r);
        return r;
    }

    internal void StopRoutines(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Owner == owner) _routines[i].Stop();
        }
    }

    /// <summary>Drops every pending call and routine of a destroyed component.</summary>
    internal void Forget(Component owner)
    {
        Cancel(owner, null);
        StopRoutines(owner);
    }

    /// <summary>Fires delayed calls that fell due (in due order), then resumes routines whose wait ended.</summary>
    internal void Run()
    {
        if (_calls.Count > 0 && _clock.TimeScale > 0f) RunCalls();
        if (_routines.Count > 0) RunRoutines();
    }

    private void RunCalls()
    {
        double now = _clock.TimeAsDouble;
        while (true)
        {
            int best = -1;
            for (int i = 0; i < _calls.Count; i++)
            {
                var c = _calls[i];
                if (c.DueAt > now) continue;
                if (best < 0 || c.DueAt < _calls[best].DueAt || (c.DueAt == _calls[best].DueAt && c.Sequence < _calls[best].Sequence)) best = i;
            }
            if (best < 0) return;
            var call = _calls[best];
            _calls.RemoveAt(best);
            if (call.Target.State == LifecycleState.Destroyed) continue;
            _methods[new MethodKey(call.Target.GetType(), call.Method)](call.Target);
        }
    }

    private void RunRoutines()
    {
        _routinesSnapshot.Clear();
        _routinesSnapshot.AddRange(_routines);
        for (int i = 0; i < _routinesSnapshot.Count; i++)
        {
            var r = _routinesSnapshot[i];
            if (!r.IsRunning) continue;
            if (r.IsDue(_clock)) r.Advance(_clock);
        }
        _routines.RemoveAll(r => !r.IsRunning);
    }

    private Action<Component> Resolve(Type type, string method) =>
        _methods.TryGetValue(new MethodKey(type, method), out var action) ? action : Bind(type, method);

    /// <summary>Finds the method (apart from <see cref="Resolve"/>, whose every call would otherwise make the closure below).</summary>
    private Action<Component> Bind(Type type, string method)
    {
        MethodInfo? info = null;
        for (var t = type; t != null && info == null; t = t.BaseType)
        {
            info = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        }
        if (info == null) throw new MissingMethodException($"{type.Name} has no parameterless method '{method}' to call later");
        // A delegate bound to the method: calling it later is a plain call, with none of a reflective call's allocations.
        var action = (Action<Component>)BindTo.MakeGenericMethod(info.DeclaringType!).Invoke(null, [info])!;
        _methods[new MethodKey(type, method)] = action;
        return action;
    }

    private static readonly MethodInfo BindTo = typeof(Scheduler).GetMethod(nameof(Bound), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static Action<Component> Bound<T>(MethodInfo info) where T : class
    {
        var call = info.CreateDelegate<Action<T>>();
        return c => call((T)(object)c);
    }
}
