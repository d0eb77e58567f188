using System.Numerics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.Scenes;

public class StartInStepsTests
{
    private const float Dt = 0.02f;

    private sealed class Fixture
    {
        public readonly GameEngine Engine = new();
        public readonly List<string> Journal = new();
        public SceneObject? Cover;

        public Fixture(bool steps)
        {
            Engine.Log.WriteToConsole = false;
            Engine.Scenes.Register(0, "menu", s =>
            {
                s.Create("menu").AddComponent(new Probe { Label = "menu", Journal = Journal });
                Cover = s.Create("cover");
                Cover.AddComponent<Canvas>();
                Cover.AddComponent(new Probe { Label = "cover", Journal = Journal });
            });
            Engine.Scenes.Register(1, "play", s =>
            {
                // Creation order first by class, then scene order; the first switches on a car-like child as it is created.
                var car = s.Create("car", new Vector3(0f, 3f, 0f));
                car.AddComponent<RigidBody>();
                car.AddComponent(new BoxCollider { Size = new Vector3(2f, 1f, 4f) });
                car.AddComponent(new Probe { Label = "car", Journal = Journal });
                car.SetActive(false);
                s.Create("level").AddComponent(new SwitchesOn { Target = car, Journal = Journal });
                for (int i = 0; i < 4; i++) s.Create("p" + i).AddComponent(new Probe { Label = "p" + i, Journal = Journal, Order = i % 2 });
                for (int i = 0; i < 6; i++)
                {
                    var kerb = s.Create("kerb" + i, new Vector3(i * 0.7f - 2f, 0f, 0f));
                    kerb.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 1f, 8f) });
                }
            });
            Engine.Scenes.LoadNow(0);
            Engine.Scenes.StartsInSteps = steps;
            // Each held frame creates one component.
            Engine.Scenes.StartSliceMs = 0;
            Engine.Scenes.PreviewFrames = 2;
        }

        public SceneLoad Load(bool covered = true)
        {
            var load = Engine.Scenes.LoadInBackground(1);
            if (covered) load.Cover = Cover;
            Assert.True(SpinWait.SpinUntil(() => load.IsBuilt, TimeSpan.FromSeconds(10)));
            return load;
        }

        public Transform Car => Engine.ActiveScene.FindByName("car")!.Transform;
    }

    private sealed class SwitchesOn : Component
    {
        public SceneObject? Target;
        public List<string> Journal = new();

        public override int CreationOrder => -10;

        protected internal override void OnCreate()
        {
            Journal.Add("level.create");
            Target!.SetActive(true);
        }
    }

    [Fact]
    public void AStartInStepsKeepsTheLoadingScreenUpAndStartsTheSceneExactlyAsAStartAtOnce()
    {
        var atOnce = new Fixture(steps: false);
        atOnce.Load();
        atOnce.Engine.Frame(Dt);
        Assert.Equal(1, atOnce.Engine.Scenes.ActiveBuildIndex);
        Assert.False(atOnce.Engine.Scenes.IsHolding);
        // The scene's first frame (the frame that ends the hold runs it in the other engine).
        atOnce.Engine.Frame(Dt);

        var stepped = new Fixture(steps: true);
        var scenes = stepped.Engine.Scenes;
        var load = stepped.Load();
        var cover = stepped.Cover!;
        var bar = new List<float>();
        int held = 0;
        stepped.Engine.Frame(Dt);
        while (scenes.IsHolding && held < 100)
        {
            held++;
            Assert.False(load.IsDone);
            bar.Add(load.Progress);
            // The loading screen lives on above the new scene, registered to be drawn there.
            Assert.Same(scenes.CoverScene, cover.Scene);
            Assert.Contains(cover.GetComponent<Canvas>()!, scenes.CoverScene.Ui.Canvases);
            int mark = stepped.Journal.Count;
            stepped.Engine.Frame(Dt);
            if (!scenes.IsHolding) break;
            if (!scenes.RunsStarts) Assert.Equal(0f, stepped.Engine.Clock.TimeSinceSceneLoad);
            // A held frame: the loading screen takes its steps, the new scene is only created, the old one only goes;
            // the last one runs the new scene's start steps (its first frame's first part).
            var during = stepped.Journal.Skip(mark).ToList();
            if (scenes.RunsStarts) Assert.All(during, j => Assert.True(j.EndsWith(".start") || j.EndsWith(".physics"), j));
            else Assert.Contains("cover.update", during);
            Assert.All(during, j => Assert.True(j.StartsWith("cover.") || j is "menu.disable" or "menu.destroy" || j.EndsWith(".create") || j.EndsWith(".enable") || j.EndsWith(".start") || j.EndsWith(".physics"), j));
        }
        Assert.False(scenes.IsHolding);
        Assert.True(load.IsDone);
        Assert.Equal(1, scenes.ActiveBuildIndex);
        // The scene's first frame ran behind the loading screen, which stays up a frame more for the host to draw
        // the scene behind it (the scene takes no step then) and goes as the frame after begins.
        Assert.True(scenes.IsCovered);
        Assert.False(cover.IsDestroyed);
        int mark2 = stepped.Journal.Count;
        stepped.Engine.Frame(Dt);
        Assert.True(scenes.DrawsBehindCover);
        Assert.All(stepped.Journal.Skip(mark2), j => Assert.StartsWith("cover.", j));
        // One component a frame, then two preview frames; the bar only moves on.
        Assert.InRange(held, 12, 100);
        Assert.Equal(bar.OrderBy(p => p), bar);
        Assert.All(bar, p => Assert.InRange(p, 0.69f, 0.99f));

        Assert.True(stepped.Journal.IndexOf("menu.destroy") < stepped.Journal.IndexOf("level.create"));

        // The same components were created, started and stepped in the same order, and the car falls the same way.
        static List<string> OfNewScene(List<string> journal) => journal.Where(j => !j.StartsWith("menu") && !j.StartsWith("cover")).ToList();
        var stillAtOnce = new Vector3[40];
        var stillStepped = new Vector3[40];
        for (int i = 0; i < 40; i++)
        {
            stillAtOnce[i] = atOnce.Car.Position;
            stillStepped[i] = stepped.Car.Position;
            atOnce.Engine.Frame(Dt);
            stepped.Engine.Frame(Dt);
        }
        Assert.True(cover.IsDestroyed);
        Assert.Empty(scenes.CoverScene.Roots);
        Assert.False(scenes.IsCovered);
        Assert.Equal(OfNewScene(atOnce.Journal), OfNewScene(stepped.Journal));
        Assert.Equal(stillAtOnce, stillStepped);
        Assert.True(stepped.Car.Position.Y < 2.5f, "the car should have fallen onto the kerbs");
    }

    public static TheoryData<string> StartsAtOnce => new() { "host does not allow it", "repeatable loads", "no loading screen", "loading screen not a root" };

    [Theory]
    [MemberData(nameof(StartsAtOnce))]
    public void WithoutAHostThatAllowsItOrALoadingScreenOfItsOwnTheSceneStartsInTheFrameItSwaps(string why)
    {
        var f = new Fixture(steps: why != "host does not allow it");
        f.Engine.Scenes.RepeatableLoads = why == "repeatable loads";
        if (why == "loading screen not a root") f.Cover!.SetParent(f.Engine.ActiveScene.FindByName("menu"));
        var load = f.Load(covered: why != "no loading screen");
        f.Engine.Frame(Dt);
        Assert.False(f.Engine.Scenes.IsHolding);
        Assert.True(load.IsDone);
        Assert.Equal(1, f.Engine.Scenes.ActiveBuildIndex);
        Assert.Contains("p3.create", f.Journal);
        Assert.Empty(f.Engine.Scenes.CoverScene.Roots);
    }
}
