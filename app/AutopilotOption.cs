using Kerbside.Content.Scenes.Gameplay;
using Kerbside.Engine.Hosting;

namespace Kerbside.App;

/// <summary>--autopilot: a virtual driver takes the wheel in every level (with --mode, --level and --car).</summary>
public sealed class AutopilotOption : AppOption
{
    public override string Name => "--autopilot";
    public override string Help => "let the autopilot drive (with --mode, --level, --car)";

    public override void Apply(GameEngine engine, string? value) => AutopilotSetup.Enable(engine);
}
