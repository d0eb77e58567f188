/*
 * Builds the demo scene and switches off the objects on its showcase list, to prove that the core
 * scene stands without them. The camera drawing to a texture must be active before and stopped
 * after, and only directional lights may stay on. One frame is stepped after the switch, before
 * the remaining objects are checked.
 */
using Kerbside.Content.Scenes.Demo;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;

namespace Kerbside.Content.Tests.Scenes.Demo;

public class DemoSceneTests
{
    [Fact]
    public void ShowPieceSwitchesOffLeavingTheCoreAndNoSecondView()
    {
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        engine.Scenes.Register(DemoScene.BuildIndex, "demo", s => DemoScene.Build(s, 50));
        engine.Scenes.LoadNow(DemoScene.BuildIndex);
        var host = new HeadlessHost(engine, 1f / 60f);
        host.Step();
        var scene = engine.ActiveScene;
        Assert.Contains(scene.FindAll<Camera>(), c => c.TargetTexture != null && c.IsActiveAndEnabled);

        foreach (var name in DemoScene.ShowcaseObjects)
        {
            var root = scene.FindByName(name);
            // Each listed name must be found and have no parent: a missing object or a nested one
            // fails with its name.
            Assert.True(root is { Parent: null }, name);
            root!.SetActive(false);
        }
        host.Step();

        // Lit ground, crates, the falling block and music under the orbiting camera; the minimap's camera stops.
        foreach (var name in new[] { "Ground", "Crates", "Falling block", "Sun", "Main Camera" }) Assert.True(scene.FindByName(name)!.ActiveInHierarchy, name);
        Assert.DoesNotContain(scene.FindAll<Camera>(), c => c.TargetTexture != null && c.IsActiveAndEnabled);
        Assert.DoesNotContain(scene.FindAll<Light>(), l => l.Type != LightType.Directional && l.IsActiveAndEnabled);
    }
}
