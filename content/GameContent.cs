using Kerbside.Content.Scenes;
using Kerbside.Engine.Hosting;

namespace Kerbside.Content;

/// <summary>Registers every scene, template and text of the game with an engine; the app calls it once at start.</summary>
public static class GameContent
{
    public static void Register(GameEngine engine)
    {
        DemoScene.Register(engine);
        FrontEndScene.Register(engine);
        TestTrack.Register(engine);
        Vehicles.Hatchback.Register(engine);
        GameplayScene.Register(engine);
        TownTourScene.Register(engine);
    }
}
