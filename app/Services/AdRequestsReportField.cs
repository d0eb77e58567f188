using System.Text.Json.Nodes;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Ads;

namespace Kerbside.App.Services;

/// <summary>Report field "adRequests": the placements asked of the advert host so far, in order.</summary>
public sealed class AdRequestsReportField : IReportField
{
    public string Name => "adRequests";

    public JsonNode? Collect(GameEngine engine)
    {
        var list = new JsonArray();
        if (OpenAD.Instance.currentActivity is DesktopAdHost host)
        {
            foreach (var name in host.Requests) list.Add(name);
        }
        return list;
    }
}
