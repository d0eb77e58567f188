using Kerbside.Content.Scenes.Demo;
using Kerbside.Content.Scenes.FrontEnd;
using Kerbside.Content.Scenes.Gameplay;
using Kerbside.Content.Scenes.TestTrack;
using Kerbside.Content.Scenes.TownTour;
using Kerbside.Content.Sounds;
using Kerbside.Engine.Hosting;

namespace Kerbside.Content;

/// <summary>Registers every scene, template and text of the game with an engine; the app calls it once at start.</summary>
public static class GameContent
{
    public static void Register(GameEngine engine)
    {
        // The sounds are made once per process, on a worker, while the first scene loads.
        _ = Task.Run(GameSounds.MakeAll);
        Texts.TextTable.Register(engine);
        Ads.AdObjects.Register(engine);
        DemoScene.Register(engine);
        FrontEndScene.Register(engine);
        TestTrackScene.Register(engine);
        Vehicles.Hatchback.Register(engine);
        Vehicles.VehicleBuilder.Register(engine);
        GameplayScene.Register(engine);
        TownTourScene.Register(engine);
    }
}
