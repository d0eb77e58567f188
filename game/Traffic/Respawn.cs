/*
 * Moves the car as soon as another vehicle touches its roof trigger, without the stuck timers
 * AICarScript waits for, then starts the respawn cooldown all traffic cars share.
 */
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Traffic;

/// <summary>The roof trigger of a traffic car: a vehicle landing on top puts the car onto its next waypoint.</summary>
public class Respawn : Component
{
    public AICarScript? AICarObj;

    protected override void Start()
    {
        AICarObj = VehicleRoot.Of(Object).GetComponent<AICarScript>();
        PrepareInvoke(nameof(spawnCar));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var car = AICarObj;
        if (car == null || !Object.CompareTag("top")) return;
        var o = other.Object;
        if (!(o.CompareTag("AI") || o.CompareTag("Car Collider") || o.CompareTag("wheel") || o.CompareTag("playercollider"))) return;
        // A collider under the same root belongs to this car.
        if (VehicleRoot.Of(other) == VehicleRoot.Of(Object)) return;
        var path = car.path;
        if (path.Length == 0) return;
        // Advancing first puts the car on the waypoint it was heading for: of 5, index 4 wraps to
        // 0 and path[4] is used.
        car.currentPathObj = car.currentPathObj >= path.Length - 1 ? 0 : car.currentPathObj + 1;
        car.PutOnWaypoint(path[car.currentPathObj == 0 ? path.Length - 1 : car.currentPathObj - 1]);
        car.respawnCounter = 0f;
        car.reverCounter = 0f;
        car.deadlockcounter = 0f;
        car.reversing = false;
        // Holds back stuck-car respawns until spawnCar runs; this trigger does not check it.
        PathScripts.isreadytospawn = true;
        Invoke(nameof(spawnCar), 5f);
    }

    public void spawnCar() => PathScripts.isreadytospawn = false;
}
