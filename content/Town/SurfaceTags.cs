namespace Kerbside.Content.Town;

/// <summary>Tags of the town's ground surfaces; the vehicles' wheel-effect tables have one row per surface.</summary>
public static class SurfaceTags
{
    /// <summary>Streets, aisles, car park lots, the plaza and ramps: driving surfaces, never obstacles.</summary>
    public const string Road = "road";

    public const string Pavement = "pavement";

    public const string Grass = "grass";

    /// <summary>Gravel paths of the parks.</summary>
    public const string Gravel = "gravel";

    public static readonly string[] All = [Road, Pavement, Grass, Gravel];
}
