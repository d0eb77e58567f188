/*
 * Checks the shipped table of six garage vehicles along two paths. One takes rows from
 * VehicleTable.Shipped through VehicleBuilder.Build and compares the built objects with the rows
 * and with each other. The other reads the shipped file as text, breaks it in memory and passes it
 * through DataValue.Parse and VehicleTable.Parse, expecting a DataError whose message gives the
 * exact place. The file on disk is only read.
 */
using Kerbside.Content.Data;
using Kerbside.Content.Vehicles;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Vehicle;

namespace Kerbside.Content.Tests.Vehicles;

public class VehicleTableTests
{
    [Theory]
    [InlineData(0, "", false)]
    [InlineData(1, "25,000", false)]
    [InlineData(2, "50,000", false)]
    [InlineData(3, "100,000", false)]
    [InlineData(4, "150,000", false)]
    [InlineData(5, "150,000", true)]
    public void Each_garage_vehicle_is_built_from_its_row_with_its_tuning_views_and_label(int number, string label, bool lightBar)
    {
        var definition = VehicleTable.Shipped[number];
        Assert.Equal(label, definition.Label);
        var car = VehicleBuilder.Build(definition);
        Assert.Equal("Player", car.Tag);
        var control = car.GetComponent<VehicleControl>()!;
        Assert.Equal(definition.Tuning.CarPower, control.carSetting.carPower);
        Assert.Equal(definition.Tuning.MaxSteerAngle, control.carSetting.maxSteerAngle);
        Assert.Equal(definition.Tuning.BackWheelDrive, control.carWheels.wheels.backWheelDrive);
        Assert.Equal(definition.WheelRadius, control.carWheels.setting.Radius);
        // A row may leave WheelMass null; the expected weight is then the default of a fresh
        // WheelSetting, so changing that default needs no change here.
        Assert.Equal(definition.Tuning.WheelMass ?? new VehicleControl.WheelSetting().Weight, control.carWheels.setting.Weight);
        // Bonnet and cabin views, both inside the car's length.
        Assert.Equal(2, control.carSetting.cameraSwitchView.Count);
        Assert.All(control.carSetting.cameraSwitchView, v => Assert.InRange(v.LocalPosition.Z, definition.RearAxle - 1f, definition.FrontAxle + 1f));
        Assert.Equal(lightBar, car.GetComponent<PoliceLights>() != null);
        Assert.NotNull(car.GetComponent<RigidBody>());
        Assert.Contains(control.carSetting.hitGround, h => h.tag == Kerbside.Content.Town.SurfaceTags.Road);
    }

    [Fact]
    public void The_six_vehicles_differ_in_body_and_tuning()
    {
        var table = VehicleTable.Shipped;
        Assert.Equal(6, table.Count);
        Assert.Equal(6, table.Vehicles.Select(v => v.Name).Distinct().Count());
        // Mass and power are compared as a pair: two vehicles may share one of them, but not both.
        Assert.Equal(6, table.Vehicles.Select(v => (v.Mass, v.Tuning.CarPower)).Distinct().Count());
        var bodies = Enumerable.Range(0, 6).Select(i => VehicleBuilder.Build(table[i]).FindChild("Body")!.GetComponent<MeshRenderer>()!.Mesh!.Bounds.Size).ToList();
        Assert.Equal(6, bodies.Distinct().Count());
    }

    [Fact]
    public void A_broken_row_names_the_file_and_the_field()
    {
        // The replacement relies on the exact text and spacing of the shipped row. If that power
        // changes, Replace alters nothing, Parse throws nothing and this test fails.
        var text = File.ReadAllText(Path.Combine(DataValue.DataFolder, VehicleTable.FileName)).Replace("\"carPower\": 34", "\"carPower\": \"lots\"");
        var error = Assert.Throws<DataError>(() => VehicleTable.Parse(DataValue.Parse("vehicles.json", text)));
        Assert.Equal("vehicles.json: vehicles[2].tuning.carPower: expected a number", error.Message);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    public void A_garage_of_other_than_six_vehicles_is_refused(int count)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(DataValue.DataFolder, VehicleTable.FileName)))!;
        var list = root["vehicles"]!.AsArray();
        // Five is made by dropping the last row, seven by adding a copy of the second. The copy
        // must be a deep clone, because a JsonNode that already has a parent cannot be added to
        // another place.
        if (count < list.Count) list.RemoveAt(list.Count - 1);
        else list.Add(list[1]!.DeepClone());
        var error = Assert.Throws<DataError>(() => VehicleTable.Parse(DataValue.Parse("vehicles.json", root.ToJsonString())));
        Assert.Equal($"vehicles.json: vehicles: expected 6 vehicles, found {count}", error.Message);
    }
}
