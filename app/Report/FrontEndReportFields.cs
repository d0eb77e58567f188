using System.Text.Json.Nodes;
using Kerbside.Game.FrontEnd;

namespace Kerbside.App.Report;

/// <summary>Report fields of the front end; null while another scene runs.</summary>
public static class FrontEndReportFields
{
    /// <summary>"homeMode": where the menu stands, as the menu's mode number.</summary>
    public static readonly ReportField HomeMode = new("homeMode", e => e.ActiveScene.FindFirst<MainMenu>() is { } m ? JsonValue.Create((int)m.HomeMode) : null);

    /// <summary>"garageCarId": the vehicle the garage shows.</summary>
    public static readonly ReportField GarageCarId = new("garageCarId", e => e.ActiveScene.FindFirst<CarSelect>() is { } g ? JsonValue.Create(g.ID) : null);
}
