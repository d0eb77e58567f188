using Kerbside.Engine.Rendering;

namespace Kerbside.Content.Vehicles;

/// <summary>
/// One body-paint material per vehicle number, kept for the whole run and shared by every scene: the garage's display
/// copy and the vehicle driven in a level wear the same material, so a colour chosen in the garage is the one driven.
/// The body meshes are white where the paint goes; the material's colour is the paint.
/// </summary>
public static class VehiclePaints
{
    private static readonly Dictionary<int, Material> Materials = new();
    private static readonly object Gate = new();

    /// <summary>The paint material of a vehicle, made with its table colour the first time it is asked for.</summary>
    public static Material For(int number, Color paint)
    {
        lock (Gate)
        {
            if (!Materials.TryGetValue(number, out var m))
            {
                m = new Material("paint", paint) { Smoothness = 0.6f };
                Materials[number] = m;
            }
            return m;
        }
    }

    /// <summary>The paint materials of every vehicle of a table, by vehicle number.</summary>
    public static Material[] ForTable(VehicleTable table)
    {
        var all = new Material[table.Count];
        for (int i = 0; i < all.Length; i++) all[i] = For(i, table[i].Paint);
        return all;
    }
}
