/*
 * Turns the trigger contacts of one sensor into a boolean on its car: entering sets it and leaving
 * clears it, both through the same filter.
 */
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Traffic;

/// <summary>A trigger sensor of a traffic car; its object's name says which perception flag it keeps.</summary>
public class SensorSR : Component
{
    public AICarScript? aicarscript;

    /// <summary>
    /// The car is looked up from the object with the rigid body, since cars of one zone share a
    /// scene root.
    /// </summary>
    protected override void Start() => aicarscript = VehicleRoot.Of(Object).GetComponent<AICarScript>();

    protected override void OnTriggerEnter(Collider other) => Set(other, true);

    protected override void OnTriggerExit(Collider other) => Set(other, false);

    private void Set(Collider other, bool value)
    {
        var car = aicarscript;
        if (car == null) return;
        var o = other.Object;
        if (o.CompareTag("road") || o.CompareTag("AI") || o.CompareTag("sensor")) return;
        // Skips the car's own colliders, which resolve to the same root as this sensor.
        if (VehicleRoot.Of(other) == VehicleRoot.Of(Object)) return;
        // Names must match exactly, case included; any other name changes no flag.
        switch (Object.Name)
        {
            case "BRSensor": car.isBreakFront = value; break;
            case "FSRSensor": car.isfrontSTRTsensor = value; break;
            case "FSLSensor": car.isfrontSTLtsensor = value; break;
            case "FARSensor": car.isfrontstRTANsensor = value; break;
            case "FALSensor": car.isfrontstLFANsensor = value; break;
            case "RSSensor": car.isrightside = value; break;
            case "LSLSensor": car.isLestside = value; break;
            case "FMLSensor": car.isFrontMidSensor = value; break;
        }
    }
}
