using System.Text.Json.Nodes;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Services;

namespace Kerbside.App.Services;

/// <summary>Report field "language": "zh" or "en", as the texts were shown at exit.</summary>
public sealed class LanguageReportField : IReportField
{
    public string Name => "language";

    public JsonNode? Collect(GameEngine engine) => GameLanguage.Code;
}
