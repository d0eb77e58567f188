/*
 * Checks the shared building blocks of the services: scene singletons, a lazily made singleton
 * that passes events, the asset cache and the text table. The scene singleton and asset tests run
 * on a ServiceRig engine, the others on the objects alone. Static instances outlive a test, so a
 * test must clear what it relies on or leaves behind.
 */
using Kerbside.Engine.Assets;
using Kerbside.Engine.Objects;
using Kerbside.Game.Services;

namespace Kerbside.Game.Tests.Services;

public class SingletonAndResourceTests
{
    /// <summary>
    /// A type of its own gives the test a registration that no game component shares.
    /// </summary>
    private sealed class Marker : StageSingleton<Marker>;

    [Fact]
    public void A_duplicate_removes_itself_and_the_registration_is_free_again_once_the_first_goes()
    {
        Marker.instance = null;
        Marker? first = null;
        var rig = ServiceRig.Start(scene =>
        {
            first = scene.Create("First").AddComponent<Marker>();
            scene.Create("Second").AddComponent<Marker>();
        });
        // The step lets the duplicate's removal take effect; until then the scene may still hold
        // "Second".
        rig.Host.Step();
        Assert.Same(first, Marker.Instance);
        Assert.Null(rig.Scene.FindByName("Second"));

        first!.Object.Destroy();
        rig.Host.Step();
        Assert.Null(Marker.Instance);

        // If the destroyed first one still held the registration, this one would take itself for a
        // duplicate and vanish.
        var third = rig.Scene.Create("Third").AddComponent<Marker>();
        rig.Host.Step();
        Assert.Same(third, Marker.Instance);
        Assert.NotNull(rig.Scene.FindByName("Third"));
    }

    [Fact]
    public void Singleton2_makes_one_instance_with_its_private_constructor()
    {
        Assert.Same(EventCenter.Instance, EventCenter.Instance);
        int heard = 0;
        EventCenter.Instance.AddEventListener<int>("coins", n => heard += n);
        EventCenter.Instance.EventTrigger("coins", 5);
        // An event without listeners must pass quietly and leave the sum alone.
        EventCenter.Instance.EventTrigger("other");
        // Clear drops the listener, so the last trigger adds nothing and the sum stays 5 instead
        // of reaching 10. It also keeps the shared instance from carrying this listener into other
        // tests.
        EventCenter.Instance.Clear();
        EventCenter.Instance.EventTrigger("coins", 5);
        Assert.Equal(5, heard);
    }

    [Theory]
    [InlineData("no such resource", false)]
    [InlineData("present", true)]
    public void A_resource_is_loaded_once_whether_or_not_it_exists(string path, bool exists)
    {
        var rig = ServiceRig.Start(_ => { });
        rig.Engine.Resources.RegisterTemplate("present", new ObjectTemplate("present", () => new SceneObject("present")));
        // Starting the rig may already have loaded something, so only the difference is judged.
        int before = rig.Engine.Resources.LoadCount;

        var first = AssetsManager.Instance.GetAsset(path);
        var second = AssetsManager.Instance.GetAsset(path);

        Assert.Equal(exists, first != null);
        Assert.Same(first, second);
        // Two requests cost one load even when the result is null: a missing resource is
        // remembered as missing and not looked for again.
        Assert.Equal(before + 1, rig.Engine.Resources.LoadCount);
    }

    [Fact]
    public void The_table_is_indexed_by_position_and_a_name_listed_twice_keeps_its_first_entry()
    {
        var table = new JsonDataManager(ServiceRig.Table);

        Assert.Equal(["开始", "PLAY"], table.FindLocalizationText("PLAY", 0)!);
        // Both scenes are called "front": the place in the file, not the name, tells them apart.
        Assert.Equal(["驾驶", "DRIVE"], table.FindLocalizationText("PLAY", 1)!);
        Assert.Null(table.FindLocalizationText("Title", 1));
        // The table has scenes 0 and 1 only; an index past the end gives null, as an unknown name
        // does, and does not throw.
        Assert.Null(table.FindLocalizationText("PLAY", 2));
    }

    /// <summary>
    /// The first text breaks off in the middle and is not valid JSON; the second is valid but has a
    /// list where an object with AllData belongs. Both must end in an empty dictionary and a log
    /// line, not an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"AllData\": [ {\"ScenceName\": ")]
    [InlineData("[1, 2]")]
    public void A_damaged_table_is_logged_and_read_as_empty(string json)
    {
        var log = new Kerbside.Engine.Diagnostics.Log { WriteToConsole = false };
        var lines = log.Capture();
        var table = new JsonDataManager(json, log);
        Assert.Empty(table.LocalizationDic);
        Assert.Contains(lines, l => l.Contains("UILanguageTextConfig") && l.Contains("damaged"));
    }
}
