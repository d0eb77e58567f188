/*
 * Turns the engine's lifecycle callbacks into strings of the form label.step, such as "p.update",
 * so a test can assert which steps ran and in what order. Probes given the same Journal list
 * interleave their entries in it; by default each has a list of its own.
 */
using Kerbside.Engine.Objects;

namespace Kerbside.Engine.Tests;

/// <summary>A component that writes each lifecycle step it receives into a shared journal.</summary>
public class Probe : Component
{
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "p";

    public int Order { get; set; }

    /// <summary>
    /// Read from a settable property, so instances of this one class can be given different
    /// creation orders.
    /// </summary>
    public override int CreationOrder => Order;

    private void Note(string step) => Journal.Add($"{Label}.{step}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void Start() => Note("start");
    protected internal override void Update() => Note("update");
    protected internal override void PhysicsStep() => Note("physics");
    protected internal override void AfterFrame() => Note("after");
    protected internal override void OnDestroy() => Note("destroy");

    public void Ping() => Note("ping");
}
