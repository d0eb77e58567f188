namespace Kerbside.Game.Replays;

/// <summary>The views a replay can be watched from, in the order the camera control steps through them.</summary>
public enum ReplayCamera
{
    /// <summary>The game's own camera, as the run had it (its view switches included).</summary>
    Chase,

    /// <summary>The vehicle's own viewpoints, one after another.</summary>
    Vehicle,

    /// <summary>Circles the vehicle; arrow keys turn and zoom.</summary>
    Orbit,

    /// <summary>Fixed points beside the route, cutting to the next as the vehicle passes.</summary>
    Trackside,
}
