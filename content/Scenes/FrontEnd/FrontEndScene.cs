using Kerbside.Content.Texts;
using Kerbside.Content.Hud;
using Kerbside.Content.Sounds;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Scenes;
using Kerbside.Game.FrontEnd;
using Kerbside.Game.Theme;

namespace Kerbside.Content.Scenes.FrontEnd;

/// <summary>
/// The front end (build index 0): the home page, the garage over its showroom, the level page and the overlays, over
/// a sunny street corner, with the menu music and the interface sounds.
/// </summary>
public static class FrontEndScene
{
    public const int BuildIndex = 0;

    public static void Register(GameEngine engine) => engine.Scenes.Register(BuildIndex, "front end", Build);

    public static void Build(Scene scene)
    {
        var streetCamera = FrontEndBackdrop.Build(scene);
        var (point, garageCamera) = ShowroomBuilder.Build(scene);
        scene.Create("Listener").AddComponent<AudioListener>();

        // The music and the sound controller come before the menu, which stops the music at once when it is switched off.
        var music = scene.Create("Menu Music").AddComponent(new AudioSource
        {
            Clip = GameSounds.Get(GameSounds.MenuMusic), Loop = true, Volume = 0.45f, SpatialBlend = 0f, PlayOnAwake = true, Channel = AudioChannel.Music,
        });
        SoundControllerBuilder.Build(scene);

        var controller = scene.Create("Front End");
        var menu = controller.AddComponent(new MainMenu { musicSource = music });
        controller.AddComponent(new FrontEndView { menu = menu, streetCamera = streetCamera, garageCamera = garageCamera });

        var canvas = GameSkin.Canvas(scene, "Front End Canvas").Object;
        var (_, homeCoins) = HomePageBuilder.Build(canvas, menu);
        var (garage, garageCoins) = GaragePageBuilder.Build(canvas, menu, controller, point);
        var (levels, levelCoins) = LevelPageBuilder.Build(canvas, menu, controller);
        garage.TotalScore = garageCoins;
        garage.TotalScore2 = homeCoins;
        garage.TotalScore3 = levelCoins;
        var settingsPage = Settings.SettingsPageBuilder.Build(scene, TextTable.FrontEnd);
        OverlayBuilder.BuildSettings(canvas, menu, () => settingsPage.Open());
        OverlayBuilder.BuildInfo(canvas, menu);
        OverlayBuilder.BuildCashStore(canvas, menu, garage);
        OverlayBuilder.BuildExit(canvas, menu);
        SaveNoticeLabel.Build(canvas);
        levels.LoadingMenuObj = LoadingScreenBuilder.BuildOnOwnCanvas(scene, GameplayHud.LoadingSortOrder);
        Ads.AdObjects.AddToFrontEnd(scene);
    }
}
