using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;

namespace Kerbside.App.Launch;

/// <summary>--keys: taps keys through a script, as a keyboard player would (for trial runs and end-to-end tests).</summary>
public sealed class KeyScriptOption : AppOption
{
    public override string Name => "--keys";
    public override string? ValueName => "STEPS";
    public override string Help => "tap keys in turn: key names (return, escape, right …), wait:N frames, scene:N, won, quit; comma separated";

    public override void Apply(GameEngine engine, string? value)
    {
        var steps = KeyScript.Parse(value ?? "");
        var o = new SceneObject("Key Script");
        o.AddComponent(new KeyScript { steps = steps });
        engine.Scenes.KeptScene.Add(o);
    }
}
