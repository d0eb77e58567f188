using System.Text.Json.Nodes;
using Kerbside.Engine.Hosting;

namespace Kerbside.App;

/// <summary>Report field "input": how many key presses, mouse button presses and touches the game saw.</summary>
public sealed class InputReportField : IReportField
{
    public string Name => "input";

    public JsonNode? Collect(GameEngine engine) => new JsonObject
    {
        ["keysPressed"] = engine.Input.KeyPressCount,
        ["mouseButtonsPressed"] = engine.Input.MouseButtonPressCount,
        ["touchesBegan"] = engine.Input.TouchBeganCount,
    };
}
