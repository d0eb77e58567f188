using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Traffic;

/// <summary>A braking zone over the road: traffic crosses it at a crawl, and a fast car with an obstacle ahead is braked hard.</summary>
public class BrakingSectorScript : Component
{
    public float maxBreakTorque;
    public float minCarSpeed;

    protected override void OnTriggerEnter(Collider other)
    {
        var car = CarOf(other);
        if (car == null || car.reversing) return;
        if (car.isBreakFront && car.currentSpeed >= minCarSpeed)
        {
            car.inSector = true;
            car.SetRearBrake(maxBreakTorque);
        }
        else
        {
            car.inSector = false;
            car.SetRearBrake(0f);
        }
        car.isBreaking = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var car = CarOf(other);
        if (car == null) return;
        car.inSector = false;
        car.isBreaking = false;
        car.SetRearBrake(0f);
    }

    private static AICarScript? CarOf(Collider other)
    {
        var o = other.Object;
        if (!(o.CompareTag("AI") || o.CompareTag("Car Collider"))) return null;
        return VehicleRoot.Of(other).GetComponent<AICarScript>();
    }
}
