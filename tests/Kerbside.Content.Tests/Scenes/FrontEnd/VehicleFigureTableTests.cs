/*
 * Checks the garage's figure bars against the shipped vehicle table. The first test keeps the
 * measurement file in the table's order, since entries are matched by position, and the second
 * feeds made-up measurements to Build and checks both bar shares and texts.
 */
using Kerbside.Content.Data;
using Kerbside.Content.Scenes.FrontEnd;
using Kerbside.Content.Vehicles;

namespace Kerbside.Content.Tests.Scenes.FrontEnd;

public class VehicleFigureTableTests
{
    [Fact]
    public void The_measurements_list_every_garage_vehicle_in_its_order()
    {
        var table = VehicleTable.Shipped;
        var items = DataValue.Load(VehicleFigureTable.FileName)["vehicles"].Items();
        Assert.Equal(table.Count, items.Count);
        for (int i = 0; i < table.Count; i++) Assert.Equal(table[i].Name, items[i]["name"].Text());
    }

    [Fact]
    public void Bars_compare_with_the_best_and_a_vehicle_without_a_measurement_shows_a_dash()
    {
        var table = VehicleTable.Shipped;
        // Only the first two vehicles get values; the rest stay null and stand for vehicles
        // without a measurement.
        var measured = new (float ZeroTo100, float LateralG)?[table.Count];
        measured[0] = (8f, 0.9f);
        measured[1] = (4f, 1.0f);
        var (shares, texts) = VehicleFigureTable.Build(table, measured);
        // Top speed from the tuning: the fastest vehicle fills its bar.
        Assert.Equal(1f, shares.Max(s => s[0]), 4);
        Assert.Equal($"{table[0].Tuning.LimitForwardSpeed:0} km/h", texts[0][0]);
        // Quicker to 100 is better; grip counts from 0.8 g.
        Assert.Equal(0.5f, shares[0][1], 4);
        Assert.Equal(1f, shares[1][1], 4);
        Assert.Equal(0.5f, shares[0][2], 3);
        Assert.Equal(["8.0 s", "0.90 g"], texts[0][1..]);
        Assert.Equal(["-", "-"], texts[2][1..]);
        Assert.Equal(0f, shares[2][1]);
    }
}
