namespace Kerbside.Game.Vehicle;

/// <summary>Identifiers of the game service's achievements, as configured for the published game.</summary>
public static class GameServiceIds
{
    /// <summary>Reported when the airtime bonus lock-out ends.</summary>
    public static string achievement_fly_high = "kerbside.achievement.fly_high";
}
