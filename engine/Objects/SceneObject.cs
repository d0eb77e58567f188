using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.Objects;

/// <summary>A node of the scene graph: a name, tag, layer, active flag, transform, children and components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private int _layer;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>Where this object came in the making of its scene (<see cref="Serials"/>).</summary>
    public long Serial { get; } = Serials.Next();

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Layer 0 to 31, used by layer masks.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers run from 0 to 31");
            _layer = value;
        }
    }

    public Transform Transform { get; }

    public SceneObject? Parent => _parent;

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene this object belongs to; none while it is being built outside a scene.</summary>
    public Scene? Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; } = true;

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    /// <summary>True when the object is in a scene that is running (not one still being built).</summary>
    public bool IsLive => Scene is { IsLive: true };

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o._parent != null) o = o._parent;
            return o;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>Moves this object under a new parent (or to the scene root with none), keeping either its local or its world pose.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = false)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
        {
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");
        }
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        var oldScene = Scene;
        if (_parent != null) _parent._children.Remove(this);
        else oldScene?.RemoveRoot(this);
        _parent = parent;
        Transform.ChangeParent(parent?.Transform);
        if (parent != null)
        {
            parent._children.Add(this);
            if (parent.Scene != oldScene) MoveToScene(parent.Scene);
        }
        else oldScene?.AddRoot(this);
        if (keepWorldPose)
        {
            Transform.Rotation = worldRot;
            Transform.Position = worldPos;
        }
        RefreshActive();
    }

    /// <summary>Adds a child object and returns it, for building trees in one expression.</summary>
    public SceneObject Add(SceneObject child)
    {
        child.SetParent(this);
        return child;
    }

    /// <summary>Creates a named child at a local position.</summary>
    public SceneObject AddChild(string name, System.Numerics.Vector3 localPosition = default)
    {
        var child = new SceneObject(name);
        child.Transform.LocalPosition = localPosition;
        child.SetParent(this);
        return child;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        component.Attach(this);
        _components.Add(component);
        Scene?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && _components[i].State != LifecycleState.Destroyed) return t;
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && _components[i].State != LifecycleState.Destroyed) results.Add(t);
        }
    }

    /// <summary>The first component of a type on this object or its descendants, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            var found = _children[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    public void CollectInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < _children.Count; i++) _children[i].CollectInChildren(results, includeInactive);
    }

    /// <summary>The first component of a type on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by name, depth first.</summary>
    public SceneObject? FindChild(string name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            if (_children[i].Name == name) return _children[i];
            var deeper = _children[i].FindChild(name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    /// <summary>Removes this object and its descendants at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || DestroyPending) return;
        if (Scene == null) Scenes.Scene.DestroyDetached(this);
        else Scene.QueueDestroy(this);
    }

    /// <summary>Keeps this root object alive across scene loads.</summary>
    public void KeepAcrossLoads()
    {
        if (_parent != null) throw new InvalidOperationException($"only root objects can be kept across loads ('{Name}' has a parent)");
        Scene?.Engine.Scenes.Keep(this);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void DetachForDestroy()
    {
        if (_parent != null) _parent._children.Remove(this);
        else Scene?.RemoveRoot(this);
        _parent = null;
        Transform.Detach();
    }

    internal void MoveToScene(Scene? scene)
    {
        var old = Scene;
        Scene = scene;
        if (scene != null && old != scene)
        {
            for (int i = 0; i < _components.Count; i++)
            {
                var c = _components[i];
                // Components already created keep taking their steps, now from the new scene.
                if (c.State is LifecycleState.Created or LifecycleState.Started)
                {
                    old?.ForgetLive(c);
                    scene.AdoptLive(c);
                    c.OnMovedToScene();
                }
                else scene.OnComponentAdded(c);
            }
        }
        for (int i = 0; i < _children.Count; i++) _children[i].MoveToScene(scene);
    }

    internal void RefreshActive()
    {
        bool now = _activeSelf && (_parent == null || _parent.ActiveInHierarchy);
        if (now == ActiveInHierarchy)
        {
            // A subtree may still need its first creation (an object added under an active parent).
            if (now && IsLive) Scene!.ActivateSubtree(this);
            return;
        }
        ActiveInHierarchy = now;
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActiveFromParent();
        if (!IsLive) return;
        if (now) Scene!.ActivateSubtree(this);
        else Scene!.DeactivateSubtree(this);
    }

    private void RefreshActiveFromParent()
    {
        bool now = _activeSelf && _parent!.ActiveInHierarchy;
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActiveFromParent();
    }

    public override string ToString() => Name;
}
