using System.Reflection;
using Kerbside.Engine.Objects;

namespace Kerbside.Engine.Scenes;

/// <summary>
/// The scene's live components that one step loop has to visit, in the scene's order: those whose class has that
/// step of its own, and those not started yet (the loop starts them). The thousands of colliders and renderers with
/// nothing to do are left out, so a loop touches only components that act. It follows the live list as
/// components are added (new ones are taken on at the next sync) and is built afresh after any removal.
/// </summary>
internal sealed class StepList
{
    private static readonly Dictionary<Type, StepKind> s_kinds = new();

    private readonly StepKind _kind;
    private readonly bool _withUnstarted;
    private readonly List<Component> _items = new();
    private readonly List<int> _liveIndex = new();
    private int _synced;          // live components looked at so far
    private int _removals = -1;   // the scene's removal count when the list was built
    private int _starts;          // the scene's start count when entries were last pruned
    private int _startOnly;       // entries without the step, there only to be started

    public StepList(StepKind kind, bool withUnstarted)
    {
        _kind = kind;
        _withUnstarted = withUnstarted;
    }

    public int Count => _items.Count;

    public Component this[int index] => _items[index];

    /// <summary>Starts loading what the entries after <paramref name="index"/> will need.</summary>
    public void FetchAfter(int index) => FetchAhead.Steps(_items, index);

    /// <summary>Where the entry stands in the scene's live list.</summary>
    public int LiveIndexOf(int index) => _liveIndex[index];

    /// <summary>How much of the live list the entries cover: the components from here on came after the sync.</summary>
    public int Synced => _synced;

    /// <summary>
    /// Brings the list up to date with the live list: <paramref name="removals"/> counts removals from it,
    /// <paramref name="starts"/> counts components started (entries taken on only to be started then drop out).
    /// </summary>
    public void Sync(List<Component> live, int removals, int starts)
    {
        if (removals != _removals)
        {
            _items.Clear();
            _liveIndex.Clear();
            _synced = 0;
            _startOnly = 0;
            _removals = removals;
        }
        else if (starts != _starts && _startOnly > 0) Prune();
        _starts = starts;
        for (int i = _synced; i < live.Count; i++)
        {
            var c = live[i];
            bool acts = (c.OwnSteps & _kind) != 0;
            if (acts || (_withUnstarted && c.State == LifecycleState.Created))
            {
                _items.Add(c);
                _liveIndex.Add(i);
                if (!acts) _startOnly++;
            }
        }
        _synced = live.Count;
    }

    /// <summary>Drops the entries that will never act in this loop again: started (or destroyed) without the step.</summary>
    private void Prune()
    {
        int kept = 0;
        _startOnly = 0;
        for (int k = 0; k < _items.Count; k++)
        {
            var c = _items[k];
            if ((c.OwnSteps & _kind) == 0)
            {
                if (c.State != LifecycleState.Created) continue;
                _startOnly++;
            }
            _items[kept] = c;
            _liveIndex[kept] = _liveIndex[k];
            kept++;
        }
        _items.RemoveRange(kept, _items.Count - kept);
        _liveIndex.RemoveRange(kept, _liveIndex.Count - kept);
    }

    /// <summary>The steps a component class has of its own (overrides of <see cref="Component"/>'s empty ones).</summary>
    public static StepKind KindOf(Type type)
    {
        lock (s_kinds)
        {
            if (s_kinds.TryGetValue(type, out var known)) return known;
            var kind = StepKind.None;
            if (Overrides(type, "PhysicsStep")) kind |= StepKind.PhysicsStep;
            if (Overrides(type, "Update")) kind |= StepKind.Update;
            if (Overrides(type, "AfterFrame")) kind |= StepKind.AfterFrame;
            s_kinds[type] = kind;
            return kind;
        }
    }

    private static bool Overrides(Type type, string step)
    {
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Declared))
            {
                if (m.Name == step && m.IsVirtual && m.GetParameters().Length == 0 && m.GetBaseDefinition().DeclaringType == typeof(Component))
                    return true;
            }
        }
        return false;
    }
}
