using Kerbside.Engine.Hosting;
using Kerbside.Game.Replays;

namespace Kerbside.App.Replays;

/// <summary>--record FILE: also writes the run's recording to FILE whenever it is stored.</summary>
public sealed class RecordOption : AppOption
{
    public override string Name => "--record";
    public override string? ValueName => "FILE";
    public override string Help => "also write the level run's recording to FILE (see --replay)";

    public override void Apply(GameEngine engine, string? value) => ReplayLibrary.For(engine).AlsoWriteTo = Path.GetFullPath(value!);
}
