namespace Kerbside.Game.Level;

/// <summary>The mode of a gameplay scene; the stored "Mode" 1 to 4 maps to 0 to 3.</summary>
public enum PlayMode
{
    Arrivial = 0,
    Checkpoint = 1,
    Parking = 2,
    FreeMode = 3,
}
