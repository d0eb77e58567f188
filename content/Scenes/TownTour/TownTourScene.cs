using System.Numerics;
using Kerbside.Content.Town;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;

namespace Kerbside.Content.Scenes.TownTour;

/// <summary>A look round the town without a car (build index 4): the camera flies a slow circuit of the streets.</summary>
public static class TownTourScene
{
    public const int BuildIndex = 4;

    public static void Register(GameEngine engine) => engine.Scenes.Register(BuildIndex, "town tour", Build);

    public static void Build(Scene scene)
    {
        var net = TownNetwork.Shipped;
        var (town, _) = TownBuilder.Build(net);
        scene.Add(town);
        TownAtmosphere.Add(scene);

        var cam = scene.Create("Main Camera", new Vector3(0f, 30f, -60f));
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent(new Camera { FieldOfView = 60f, FarClipPlane = 460f });
        cam.AddComponent(new TownTourCamera());
    }
}
