/*
 * Reads the garage's rows from a data file into definitions and keeps one shared copy of the
 * result. Shipped goes through Load on first use, Load hands the file's root to Parse, and Parse
 * checks the row count before passing each row and its index to Vehicle. A row's position in the
 * file is therefore its vehicle number, so reordering the rows changes which vehicle a saved
 * number means.
 */
using System.Numerics;
using Kerbside.Content.Data;
using Kerbside.Engine.Rendering;

namespace Kerbside.Content.Vehicles;

/// <summary>The garage's vehicles, indexed by vehicle number ("CarID"), as written in vehicles.json.</summary>
public sealed class VehicleTable
{
    public const string FileName = "vehicles.json";

    /// <summary>The garage holds six vehicles; the save refers to them by number, 0 to 5.</summary>
    public const int GarageSize = Game.State.StoredRanges.VehicleCount;

    public required IReadOnlyList<VehicleDefinition> Vehicles { get; init; }

    public int Count => Vehicles.Count;

    public VehicleDefinition this[int number] => Vehicles[number];

    private static VehicleTable? _shipped;

    /// <summary>
    /// The first read parses the file and later reads return that same table, so an edit to the
    /// file during the run does not show up here.
    /// </summary>
    public static VehicleTable Shipped => _shipped ??= Load();

    public static VehicleTable Load(string file = FileName) => Parse(DataValue.Load(file));

    public static VehicleTable Parse(DataValue root)
    {
        var list = new List<VehicleDefinition>();
        var items = root["vehicles"].Items();
        // Checked before any row is read: five or seven rows throw, so no saved number is left
        // without its row.
        if (items.Count != GarageSize) throw root["vehicles"].Error($"expected {GarageSize} vehicles, found {items.Count}");
        for (int i = 0; i < items.Count; i++) list.Add(Vehicle(items[i], i));
        return new VehicleTable { Vehicles = list };
    }

    private static VehicleDefinition Vehicle(DataValue v, int number)
    {
        // Tuning is read ahead of the template branch, so a template row needs this block too.
        // Only shiftCentre and wheelMass may be left out: the first becomes (0, -0.8, 0), the
        // second stays null.
        var t = v["tuning"];
        var tuning = new VehicleTuning(
            t["carPower"].Number(10f, 2000f), t["shiftPower"].Number(10f, 3000f), t["brakePower"].Number(100f, 100000f),
            t["maxSteerAngle"].Number(5f, 50f), t["springs"].Number(1000f, 200000f), t["dampers"].Number(100f, 20000f),
            t["stiffness"].Number(0.1f, 10f), t["limitForwardSpeed"].Number(20f, 500f),
            t.Optional("shiftCentre")?.Point3() ?? new Vector3(0f, -0.8f, 0f),
            t["frontWheelDrive"].Flag(), t["backWheelDrive"].Flag(), t.Optional("wheelMass")?.Number(5f, 5000f));
        string name = v["name"].Text();
        int price = v["price"].Integer(0);
        string label = v.Optional("label")?.TextOrEmpty() ?? "";
        string? template = v.Optional("template")?.Text();
        // A template row returns inside this branch with its body figures taken from Hatchback and
        // an empty profile, so a mass, paint or axle value written in such a row is not read.
        if (template != null)
        {
            if (template != "hatchback") throw v["template"].Error($"no hand-made vehicle '{template}' (hatchback)");
            return new VehicleDefinition(number, name, price, label, template, Hatchback.Mass, Hatchback.Paint, 1.74f, 0.6f, 0.6f, 0.84f, [],
                Hatchback.WheelRadius, Hatchback.HalfTrack, Hatchback.FrontAxle, Hatchback.RearAxle,
                new Vector3(0f, 0.95f, 0.75f), new Vector3(-0.36f, 0.95f, -0.05f), false, null, tuning);
        }
        var profile = new List<Vector2>();
        foreach (var p in v["profile"].Items()) profile.Add(p.Point());
        if (profile.Count < 4) throw v["profile"].Error("a side outline needs at least four points");
        float radius = v["wheelRadius"].Number(0.2f, 1f);
        // Axles are positions along z with the front positive; the two ranges do not overlap,
        // which keeps the rear axle behind the front one.
        float front = v["frontAxle"].Number(0.5f, 4f);
        float rear = v["rearAxle"].Number(-4f, -0.5f);
        var c = v["paint"].Colour();
        var stripes = v.Optional("stripes")?.Colour();
        return new VehicleDefinition(number, name, price, label, null, v["mass"].Number(300f, 10000f), new Color(c.X, c.Y, c.Z),
            v["width"].Number(1f, 3f), v["beltLine"].Number(0f, 2f), v["roundness"].Number(0f, 1f), v["cabinWidth"].Number(0.5f, 1f),
            profile, radius, v["halfTrack"].Number(0.4f, 1.5f), front, rear, v["bonnetView"].Point3(), v["cabinView"].Point3(),
            v.Optional("lightBar")?.Flag() ?? false, stripes is { } s ? new Color(s.X, s.Y, s.Z) : null, tuning);
    }
}
