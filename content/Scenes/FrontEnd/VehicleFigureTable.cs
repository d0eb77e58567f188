using System.Globalization;
using Kerbside.Content.Data;
using Kerbside.Content.Vehicles;

namespace Kerbside.Content.Scenes.FrontEnd;

/// <summary>
/// The garage's comparable figures of each vehicle: its top speed (the speed limit of its tuning, in the HUD's km/h),
/// and what its tuning does on the test track, 0 to 100 km/h and the grip held round the circle, as measured by the
/// vehicle bench into vehicle-figures.json. Bars compare with the garage's best; a vehicle without a measurement
/// shows a dash and an empty bar.
/// </summary>
public static class VehicleFigureTable
{
    public const string FileName = "vehicle-figures.json";

    public static readonly string[] Captions = ["TOP SPEED", "0-100 KM/H", "GRIP"];

    /// <summary>Grip below this shows an empty bar: the garage's vehicles all hold between it and about 1 g.</summary>
    private const float GripFloor = 0.8f;

    public static (float[][] Shares, string[][] Texts) Build(VehicleTable table) => Build(table, Measured(table.Count));

    public static (float[][] Shares, string[][] Texts) Build(VehicleTable table, (float ZeroTo100, float LateralG)?[] measured)
    {
        int n = table.Count;
        float bestSpeed = 0f, bestTime = float.MaxValue, bestGrip = 0f;
        for (int i = 0; i < n; i++)
        {
            bestSpeed = MathF.Max(bestSpeed, table[i].Tuning.LimitForwardSpeed);
            if (measured[i] is { } m)
            {
                bestTime = MathF.Min(bestTime, m.ZeroTo100);
                bestGrip = MathF.Max(bestGrip, m.LateralG);
            }
        }
        var inv = CultureInfo.InvariantCulture;
        var shares = new float[n][];
        var texts = new string[n][];
        for (int i = 0; i < n; i++)
        {
            float speed = table[i].Tuning.LimitForwardSpeed;
            shares[i] = [speed / bestSpeed, 0f, 0f];
            texts[i] = [MathF.Round(speed).ToString(inv) + " km/h", "-", "-"];
            if (measured[i] is not { } m) continue;
            // Quicker is better: the quickest fills its bar.
            shares[i][1] = bestTime / m.ZeroTo100;
            shares[i][2] = bestGrip > GripFloor ? Math.Clamp((m.LateralG - GripFloor) / (bestGrip - GripFloor), 0f, 1f) : 1f;
            texts[i][1] = m.ZeroTo100.ToString("0.0", inv) + " s";
            texts[i][2] = m.LateralG.ToString("0.00", inv) + " g";
        }
        return (shares, texts);
    }

    /// <summary>The measurements of the shipped file by vehicle number; none for a vehicle it does not list.</summary>
    private static (float ZeroTo100, float LateralG)?[] Measured(int count)
    {
        var result = new (float, float)?[count];
        var items = DataValue.Load(FileName)["vehicles"].Items();
        for (int i = 0; i < items.Count && i < count; i++)
            result[i] = (items[i]["zeroTo100"].Number(1f, 60f), items[i]["lateralG"].Number(0.1f, 3f));
        return result;
    }
}
