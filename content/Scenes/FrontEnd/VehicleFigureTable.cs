using System.Globalization;
using Kerbside.Content.Vehicles;

namespace Kerbside.Content.Scenes.FrontEnd;

/// <summary>
/// The garage's comparable figures of each vehicle, worked out from its tuning in the vehicle table: top speed (the
/// speed limit, in the HUD's km/h), acceleration (engine power per tonne) and handling (tyre grip times steering
/// lock). Bars are shares of the garage's best; the numbers are the speed in km/h and scores out of 100.
/// </summary>
public static class VehicleFigureTable
{
    public static readonly string[] Captions = ["TOP SPEED", "ACCELERATION", "HANDLING"];

    public static (float[][] Shares, string[][] Texts) Build(VehicleTable table)
    {
        int n = table.Count;
        var raw = new float[n][];
        var best = new float[Captions.Length];
        for (int i = 0; i < n; i++)
        {
            var d = table[i];
            var t = d.Tuning;
            raw[i] = [t.LimitForwardSpeed, t.CarPower * 1000f / d.Mass, t.Stiffness * t.MaxSteerAngle];
            for (int f = 0; f < best.Length; f++) best[f] = MathF.Max(best[f], raw[i][f]);
        }
        var shares = new float[n][];
        var texts = new string[n][];
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < n; i++)
        {
            shares[i] = new float[best.Length];
            for (int f = 0; f < best.Length; f++) shares[i][f] = best[f] > 0f ? raw[i][f] / best[f] : 0f;
            texts[i] =
            [
                MathF.Round(raw[i][0]).ToString(inv) + " km/h",
                MathF.Round(shares[i][1] * 100f).ToString(inv),
                MathF.Round(shares[i][2] * 100f).ToString(inv),
            ];
        }
        return (shares, texts);
    }
}
