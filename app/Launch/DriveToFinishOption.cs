using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;

namespace Kerbside.App.Launch;

/// <summary>--drive-to-finish: scripted input that starts the level and drives it through its checkpoints to the finish.</summary>
public sealed class DriveToFinishOption : AppOption
{
    public override string Name => "--drive-to-finish";
    public override string Help => "with --mode: press start and drive through the checkpoints into the finish zone (scripted input)";
    public override int? StartScene => 1;

    public override void Apply(GameEngine engine, string? value)
    {
        var driver = new SceneObject("Scripted Driver");
        driver.AddComponent<FinishRunDriver>();
        engine.Scenes.KeptScene.Add(driver);
    }
}
