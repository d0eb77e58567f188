using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Traffic;

/// <summary>Drives a traffic car around a closed waypoint loop: steers, holds its speed, brakes and avoids, backs up and respawns when stuck.</summary>
public class AICarScript : Component
{
    public Vector3 centerOfMass;
    public Transform[] path = Array.Empty<Transform>();
    public Transform? pathGroup;
    public float maxSteer = 15f;
    public WheelCollider? wheelFL;
    public WheelCollider? wheelFR;
    public WheelCollider? wheelRL;
    public WheelCollider? wheelRR;
    public int currentPathObj;
    public float distFromPath = 20f;
    public float maxTorque = 50f;
    public float currentSpeed;
    public float topSpeed = 150f;
    public float decellarationSpeed = 10f;
    public bool inSector;
    public bool isBreaking;
    public float sensorLength = 5f;
    public float frontSensorStartPoint = 5f;
    public float frontSensorSideDist = 5f;
    public float frontSensorsAngle = 30f;
    public float sidewaySensorLength = 5f;
    public int flag;
    public float avoidSpeed = 10f;
    public bool reversing;
    public float reverCounter;
    public float deadlockcounter;
    public float waitToReverse = 2f;
    public float reverFor = 1.5f;
    public float respawnWait = 5f;
    public float respawnCounter;
    public RigidBody? rigidbody;
    public bool isBreakFront;
    public bool isfrontSTRTsensor;
    public bool isfrontstRTANsensor;
    public bool isfrontSTLtsensor;
    public bool isfrontstLFANsensor;
    public bool isLestside;
    public bool isrightside;
    public bool isFrontMidSensor;
    public MeshRenderer? AICarMeshRender;

    /// <summary>Times this car was put back on its path (by the stuck check or the roof trigger).</summary>
    public int RespawnCount { get; internal set; }

    /// <summary>Layers the sensor rays see.</summary>
    public int sensorLayerMask = ~0;

    /// <summary>The keeper of the right of way this car obeys at junctions and behind other vehicles; none drives as if alone.</summary>
    public RightOfWay? rightOfWay;

    /// <summary>This car's place among the keeper's cars.</summary>
    public int rightOfWayIndex = -1;

    /// <summary>The speed the right of way allowed in the last frame, m/s (infinity: nothing held the car back).</summary>
    public float allowedSpeed = float.PositiveInfinity;

    /// <summary>
    /// Held to a standstill or a crawl by the right of way (waiting its turn, or queueing): standing is then no jam,
    /// and it counts neither towards backing up nor towards being put back on the path.
    /// </summary>
    public bool givingWay => allowedSpeed < 2f;

    protected override void Start()
    {
        rigidbody = GetComponent<RigidBody>();
        if (rigidbody != null) rigidbody.CenterOfMass = centerOfMass;
        GetPath();
        AICarMeshRender = Object.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        PrepareInvoke(nameof(spawnCar));
    }

    protected override void Update()
    {
        if (flag == 0) GetSteer();
        Move();
        Sensors();
        GiveWay();
        Respawn();
    }

    public void GetPath()
    {
        var nodes = new List<Transform>();
        if (pathGroup != null) CollectActive(pathGroup, nodes);
        // The group itself is the first entry; the waypoints are what follows it.
        path = nodes.Count > 1 ? nodes.GetRange(1, nodes.Count - 1).ToArray() : Array.Empty<Transform>();
    }

    private static void CollectActive(Transform t, List<Transform> into)
    {
        if (!t.Object.ActiveInHierarchy) return;
        into.Add(t);
        for (int i = 0; i < t.ChildCount; i++) CollectActive(t.GetChild(i), into);
    }

    public void GetSteer()
    {
        if (path.Length == 0) return;
        var target = path[currentPathObj].Position;
        target.Y = Transform.Position.Y;
        var local = Transform.InverseTransformPoint(target);
        float d = local.Length();
        float steer = d > 1e-6f ? maxSteer * local.X / d : 0f;
        SetSteer(steer);
        if (d <= distFromPath)
        {
            currentPathObj++;
            if (currentPathObj >= path.Length) currentPathObj = 0;
        }
    }

    public void Move()
    {
        if (wheelRL != null)
        {
            currentSpeed = SpeedFromWheel(wheelRL.Radius, wheelRL.Rpm);
        }
        if (currentSpeed > topSpeed || inSector || isBreaking)
        {
            SetRearMotor(currentSpeed < 20f && isBreaking ? maxTorque : 0f);
            if (isBreakFront) SetRearBrake(decellarationSpeed);
        }
        else
        {
            SetRearMotor(reversing ? -maxTorque : maxTorque);
            SetRearBrake(0f);
        }
    }

    /// <summary>The car's speed read-out from a wheel: 6 × radius × rpm × 60 / 1000 (about km/h), to the nearest whole number, halves to even.</summary>
    public static float SpeedFromWheel(float radius, float rpm) => RoundSpeed(6f * radius * rpm * 60f / 1000f);

    public static float RoundSpeed(float raw) => MathF.Round(raw, MidpointRounding.ToEven);

    public void Sensors()
    {
        flag = 0;
        float avoid = 0f;
        var t = Transform;
        var pos = t.Position;
        var forward = t.Forward;
        var right = t.Right;
        var up = t.Up;
        var start = pos + forward * frontSensorStartPoint;
        var angledRight = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, frontSensorsAngle * MathF.PI / 180f));
        var angledLeft = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, -frontSensorsAngle * MathF.PI / 180f));
        var rightStart = start + right * frontSensorSideDist;
        var leftStart = start - right * frontSensorSideDist;

        // All the rays of this pass share one search of the collision tree, over the box they lie in.
        var min = pos;
        var max = pos;
        Enclose(ref min, ref max, start + new Vector3(0f, 0.1f, 0f), forward, sensorLength);
        Enclose(ref min, ref max, start, forward, sensorLength);
        Enclose(ref min, ref max, rightStart, forward, sensorLength);
        Enclose(ref min, ref max, rightStart, angledRight, sensorLength);
        Enclose(ref min, ref max, leftStart, forward, sensorLength);
        Enclose(ref min, ref max, leftStart, angledLeft, sensorLength);
        Enclose(ref min, ref max, pos, right, sidewaySensorLength);
        Enclose(ref min, ref max, pos, -right, sidewaySensorLength);
        var physics = Scene.Physics;
        physics.BeginRayGroup(min, max, sensorLayerMask);

        // Brake ray.
        if (Cast(start + new Vector3(0f, 0.1f, 0f), forward, sensorLength, out var hit))
        {
            if (isBreakFront)
            {
                if (!IsRoad(hit))
                {
                    flag++;
                    if (!reversing) SetRearBrake(decellarationSpeed);
                }
                else isBreakFront = false;
            }
        }
        else if (!inSector)
        {
            SetRearBrake(0f);
            isBreakFront = false;
        }

        if (Cast(rightStart, forward, sensorLength, out hit))
        {
            if (!IsRoad(hit)) { flag++; isfrontSTRTsensor = true; avoid = -1f; }
            else isfrontSTRTsensor = false;
        }
        if (Cast(rightStart, angledRight, sensorLength, out hit))
        {
            if (!IsRoad(hit)) { flag++; isfrontstRTANsensor = true; avoid -= 0.5f; }
            else isfrontstRTANsensor = false;
        }
        if (Cast(leftStart, forward, sensorLength, out hit))
        {
            if (!IsRoad(hit)) { flag++; isfrontSTLtsensor = true; avoid += 1f; }
            else isfrontSTLtsensor = false;
        }
        if (Cast(leftStart, angledLeft, sensorLength, out hit))
        {
            if (!IsRoad(hit)) { flag++; isfrontstLFANsensor = true; avoid += 0.5f; }
            else isfrontstLFANsensor = false;
        }
        if (Cast(pos, right, sidewaySensorLength, out hit))
        {
            if (!IsRoad(hit)) { flag++; isLestside = true; avoid -= 0.5f; }
            else isLestside = false;
        }
        if (Cast(pos, -right, sidewaySensorLength, out hit))
        {
            if (!IsRoad(hit)) { flag++; isrightside = true; avoid += 0.5f; }
            else isrightside = false;
        }
        if (avoid == 0f && Cast(pos + forward * frontSensorStartPoint, forward, sensorLength, out hit) && !IsRoad(hit))
        {
            avoid = hit.Normal.X < 0f ? -1f : 1f;
        }
        physics.EndRayGroup();

        float v = rigidbody != null ? rigidbody.Velocity.Length() : 0f;
        float dt = Time.DeltaTime;
        if (v < 2f)
        {
            // A car waiting its turn is not stuck: it neither counts towards backing up nor towards a jam.
            if (!givingWay)
            {
                reverCounter += dt;
                deadlockcounter += dt;
            }
            if (reverCounter >= waitToReverse)
            {
                reverCounter = 0f;
                reversing = true;
            }
        }
        else if (!reversing)
        {
            reverCounter = 0f;
            // Driving slowly because the right of way says so (behind a slower car, into a junction) is no jam either.
            if (v >= 10f) deadlockcounter = 0f;
            else if (allowedSpeed >= 10f) deadlockcounter += dt;
        }
        if (reversing)
        {
            reverCounter += dt;
            if (reverCounter >= reverFor && !isBreakFront)
            {
                reverCounter = 0f;
                reversing = false;
            }
            inSector = false;
            isBreaking = false;
            avoid = -avoid;
        }

        if (flag != 0) AvoidSteer(avoid);
    }

    /// <summary>
    /// One more reason to brake, after the sensors (so their letting go of the brakes does not undo it): above the
    /// speed the right of way allows the motor is cut and the rear wheels brake; near it the motor is cut.
    /// </summary>
    public void GiveWay()
    {
        allowedSpeed = float.PositiveInfinity;
        if (rightOfWay == null || reversing) return;
        float allowed = allowedSpeed = rightOfWay.AllowedSpeed(this);
        if (float.IsPositiveInfinity(allowed)) return;
        float v = rigidbody != null ? Vector3.Dot(rigidbody.Velocity, Transform.Forward) : 0f;
        if (allowed < 0.5f || v > allowed + 0.3f)
        {
            SetRearMotor(0f);
            SetRearBrake(decellarationSpeed);
        }
        else if (v > allowed - 0.5f) SetRearMotor(0f);
    }

    public void AvoidSteer(float senstivity) => SetSteer(avoidSpeed * senstivity);

    public void Respawn()
    {
        float v = rigidbody != null ? rigidbody.Velocity.Length() : 0f;
        if (v < 2f && !givingWay && !PathScripts.isreadytospawn && (reverCounter >= 20f || deadlockcounter >= 20f))
        {
            respawnCounter += Time.DeltaTime;
        }
        if (respawnCounter >= respawnWait && path.Length > 0)
        {
            var w = path[currentPathObj == 0 ? path.Length - 1 : currentPathObj - 1];
            PutOnWaypoint(w);
            respawnCounter = 0f;
            PathScripts.isreadytospawn = true;
            reverCounter = 0f;
            deadlockcounter = 0f;
            reversing = false;
            Invoke(nameof(spawnCar), 5f);
        }
    }

    /// <summary>Ends the shared respawn cooldown.</summary>
    public void spawnCar() => PathScripts.isreadytospawn = false;

    /// <summary>Moves the car onto a waypoint, heading as the waypoint does, keeping its own pitch.</summary>
    internal void PutOnWaypoint(Transform waypoint)
    {
        var t = Transform;
        float x = t.LocalEulerAngles.X;
        t.Position = waypoint.Position;
        t.LocalEulerAngles = new Vector3(x, waypoint.LocalEulerAngles.Y, 0f);
        RespawnCount++;
    }

    private bool Cast(Vector3 origin, Vector3 direction, float length, out RayHit hit) =>
        Scene.Physics.RayCastInGroup(origin, direction, length, out hit);

    private static void Enclose(ref Vector3 min, ref Vector3 max, Vector3 origin, Vector3 direction, float length)
    {
        var end = origin + Vector3.Normalize(direction) * length;
        min = Vector3.Min(min, Vector3.Min(origin, end));
        max = Vector3.Max(max, Vector3.Max(origin, end));
    }

    private static bool IsRoad(in RayHit hit) => hit.Collider.Object.CompareTag("road");

    private void SetSteer(float angle)
    {
        if (wheelFL != null) wheelFL.SteerAngle = angle;
        if (wheelFR != null) wheelFR.SteerAngle = angle;
    }

    private void SetRearMotor(float torque)
    {
        if (wheelRL != null) wheelRL.MotorTorque = torque;
        if (wheelRR != null) wheelRR.MotorTorque = torque;
    }

    internal void SetRearBrake(float torque)
    {
        if (wheelRL != null) wheelRL.BrakeTorque = torque;
        if (wheelRR != null) wheelRR.BrakeTorque = torque;
    }
}
