namespace Kerbside.Game.Vehicle;

/// <summary>What the light bar shows in one phase of its twelve-phase sequence.</summary>
public enum LightBarPhase
{
    /// <summary>Lamps stay as they are (the pause at the end of the sequence, after a dark phase).</summary>
    Hold,
    Red,
    Blue,
    Dark,
}
