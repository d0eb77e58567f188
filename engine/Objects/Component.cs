using System.Collections;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Timing;

namespace Kerbside.Engine.Objects;

/// <summary>Behaviour attached to a scene object; the engine calls its steps in frame order.</summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _object;
    private Transform? _transform;   // the object's, kept here so a step reaches it without a stop at the object
    private StepKind _ownSteps = StepKind.Unknown;

    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => _transform ?? Object.Transform;

    /// <summary>The object this component is on, or none yet.</summary>
    internal SceneObject? AttachedObject => _object;

    /// <summary>Its object's transform, or none yet.</summary>
    internal Transform? AttachedTransform => _transform;

    public Scene Scene => Object.Scene ?? throw new InvalidOperationException($"{GetType().Name} on '{Object.Name}' is not in a scene");

    public GameEngine Engine => Scene.Engine;

    public Clock Time => Engine.Clock;

    public LifecycleState State { get; internal set; } = LifecycleState.New;

    /// <summary>Where this component came in the making of its scene (<see cref="Serials"/>).</summary>
    public long Serial { get; } = Serials.Next();

    /// <summary>The per-frame steps this component's class has of its own.</summary>
    internal StepKind OwnSteps => _ownSteps != StepKind.Unknown ? _ownSteps : _ownSteps = StepList.KindOf(GetType());

    /// <summary>True between the enable and disable notifications, so neither is sent twice.</summary>
    internal bool EnableNotified { get; set; }

    /// <summary>Components of a class with a lower order are created first when a scene or object becomes active.</summary>
    public virtual int CreationOrder => 0;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (State is LifecycleState.Created or LifecycleState.Started && Object.ActiveInHierarchy && Object.IsLive)
            {
                if (value) Scene.NotifyEnabled(this); else Scene.NotifyDisabled(this);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && _object != null && _object.ActiveInHierarchy && State != LifecycleState.Destroyed;

    public string Name => Object.Name;

    /// <summary>Removes this component at the end of the frame.</summary>
    public void DestroySelf() => Object.Scene?.QueueDestroy(this);

    public string Tag => Object.Tag;

    internal void Attach(SceneObject owner)
    {
        if (_object != null) throw new InvalidOperationException($"{GetType().Name} is already attached to '{_object.Name}'");
        _object = owner;
        _transform = owner.Transform;
    }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    /// <summary>Calls the named parameterless method of this component after a delay in game time; fires even while the object is inactive.</summary>
    public void Invoke(string methodName, float delay) => Engine.Scheduler.Schedule(this, methodName, delay);

    /// <summary>
    /// Looks the named method up for <see cref="Invoke"/> now (when the component starts), so that the first delayed
    /// call of it, perhaps minutes into play (a car's respawn, a knocked prop), finds it known and makes nothing new.
    /// </summary>
    public void PrepareInvoke(string methodName) => Engine.Scheduler.Prepare(GetType(), methodName);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => Engine.Scheduler.Cancel(this, null);

    public void CancelInvoke(string methodName) => Engine.Scheduler.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Engine.Scheduler.IsPending(this, methodName);

    /// <summary>Starts a routine that runs to its first wait now and resumes in later frames; it ends with its object's deactivation or destruction.</summary>
    public Routine StartRoutine(IEnumerator body) => Engine.Scheduler.Start(this, body);

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => Engine.Scheduler.StopRoutines(this);

    // Lifecycle steps. The engine calls them in the order of the frame; override what you need.

    /// <summary>Creation step: when the object is first active in a live scene.</summary>
    protected internal virtual void OnCreate() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void OnDisable() { }

    /// <summary>Start step: once, right before the first per-frame or physics step.</summary>
    protected internal virtual void Start() { }

    /// <summary>Per-frame step.</summary>
    protected internal virtual void Update() { }

    /// <summary>Physics step, every fixed step before the physics world advances.</summary>
    protected internal virtual void PhysicsStep() { }

    /// <summary>After-frame step, once every per-frame step, delayed call and routine of the frame has run.</summary>
    protected internal virtual void AfterFrame() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>A created component whose object moved to another scene (kept across loads, say): per-scene registrations follow it.</summary>
    internal virtual void OnMovedToScene() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    protected internal virtual void OnContactBegin(Contact contact) { }

    /// <summary>Every physics step while a contact lasts, after the step that began it.</summary>
    protected internal virtual void OnContactHeld(Contact contact) { }

    public override string ToString() => _object == null ? GetType().Name : $"{GetType().Name} on '{_object.Name}'";
}
