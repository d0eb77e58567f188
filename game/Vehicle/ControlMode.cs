namespace Kerbside.Game.Vehicle;

/// <summary>Where a vehicle's driving input comes from.</summary>
public enum ControlMode
{
    /// <summary>Keyboard and game-controller axes and keys.</summary>
    simple = 1,

    /// <summary>On-screen controls, relayed into the vehicle by the chase camera.</summary>
    touch = 2,
}
