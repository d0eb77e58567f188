/*
 * Checks that ghosts are on unless the stored setting is the JSON value false: a missing setting
 * or one of another type, such as a string, leaves them on.
 */
using System.Text.Json.Nodes;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Replays;

namespace Kerbside.Game.Tests.Replays;

public class GhostSwitchTests
{
    public static readonly TheoryData<string?, bool> Settings = new()
    {
        { null, true },
        { "true", true },
        { "false", false },
        { "\"off\"", true },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void GhostsAreOnUnlessTheSettingSaysFalse(string? stored, bool on)
    {
        using var engine = new GameEngine();
        if (stored != null) engine.Settings.Set(GhostCar.SettingKey, JsonNode.Parse(stored));
        Assert.Equal(on, GhostCar.SwitchedOn(engine));
    }
}
