/*
 * Builds a working front end in memory for the tests of the menu, the level page and the garage.
 * Start resets the static state, lets the test write its save, registers two scenes, loads scene 0
 * and runs one frame, so a test receives pages that have already read their preferences. The scene
 * builder creates the components and links them to one another; the rig then hands out those same
 * instances. Tests drive them by calling their methods and by stepping Host.
 */
using Kerbside.Engine.Assets;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.FrontEnd;
using Kerbside.Game.Level;
using Kerbside.Game.State;

namespace Kerbside.Game.Tests.FrontEnd;

/// <summary>
/// A small front end: the main menu with its pages and overlays, a level page with ten buttons per list (six
/// children each) and their time labels, and a garage of six plain vehicles. Scene 1 is an empty gameplay scene.
/// </summary>
internal sealed class FrontEndRig
{
    /// <summary>
    /// Indexed by vehicle number. Its length also sets how many vehicle templates are built, so the
    /// Names list in Start has to keep the same length.
    /// </summary>
    public static readonly int[] Prices = [0, 25000, 50000, 100000, 150000, 150000];

    public required GameEngine Engine { get; init; }
    public required HeadlessHost Host { get; init; }
    public required MainMenu Menu { get; init; }
    public required LevelSelect Levels { get; init; }
    public required CarSelect Garage { get; init; }
    /// <summary>
    /// Filled while the engine runs, from before the save is written, so messages logged during
    /// start-up are in it too.
    /// </summary>
    public required List<string> LogLines { get; init; }

    public PreferenceStore Prefs => Engine.Preferences;

    /// <summary>
    /// Looked up on each use, so it follows the engine if another scene becomes active.
    /// </summary>
    public Scene Scene => Engine.ActiveScene;

    /// <summary>
    /// The prefs callback runs before any scene exists; a value that decides how the front end
    /// opens has to be written there, not after Start returns.
    /// </summary>
    public static FrontEndRig Start(Action<PreferenceStore>? prefs = null, int levelButtons = 10, bool toLevelPage = false)
    {
        // Static fields outlive a rig, so both are set on each start; otherwise an earlier test
        // could decide which page opens here.
        LevelManager.isToLevelPage = toLevelPage;
        SoundController.Static = null;
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        var lines = engine.Log.Capture();
        prefs?.Invoke(engine.Preferences);
        // These are captured by the scene builder and stay null until LoadNow(0) has run it, which
        // is why the return statement can assert that they are set.
        MainMenu? menu = null;
        LevelSelect? levels = null;
        CarSelect? garage = null;
        engine.Scenes.Register(0, "front end test", scene =>
        {
            scene.Create("Error").AddComponent(new ErrorHandle { errorText = Text(scene, "Error Text") });
            var controller = scene.Create("Front End");
            // The menu comes first because the level page needs a reference to it; the links in
            // the other direction are filled in once the level page exists.
            menu = controller.AddComponent(new MainMenu
            {
                MainMenuObj = scene.Create("Home"),
                SelectionMenuObj = Hidden(scene, "Garage Page"),
                SettingMenuObj = Hidden(scene, "Settings"),
                InfomenuObj = Hidden(scene, "Info"),
                CashStoreObj = Hidden(scene, "Cash Store"),
                ExitMenuObj = Hidden(scene, "Exit"),
                MusicON = scene.Create("Music On"), MusicOFF = Hidden(scene, "Music Off"),
                vehicleON = scene.Create("Sound On"), vehicleOFF = Hidden(scene, "Sound Off"),
                VibrationON = scene.Create("Vibration On"), VibrationOFF = Hidden(scene, "Vibration Off"),
                wheelSteer = Hidden(scene, "Wheel"), ArrowSteer = scene.Create("Arrows"),
                colorListObj = Hidden(scene, "Colours"),
            });
            // Home is known to the menu under two fields, and both have to point at the same
            // object.
            menu.homemenuObj = menu.MainMenuObj;
            // The page starts hidden, so its refresh waits until a test shows it and does not run
            // during Start.
            var page = Hidden(scene, "Level Page");
            levels = page.AddComponent(new LevelSelect
            {
                mainmenuSR = menu,
                ArrivalLevels = Buttons(page, "Arrival", levelButtons),
                CkPointLevels = Buttons(page, "Checkpoint", levelButtons),
                ParkingLevels = Buttons(page, "Parking", levelButtons),
                ArrivalbestTime = Times(page, levelButtons),
                CkPointTime = Times(page, levelButtons),
                ParkingbestTime = Times(page, levelButtons),
                ArrivalLevel = Child(page, "Arrival Panel", false),
                CheckPointLevel = Child(page, "Checkpoint Panel", false),
                ParkingLevel = Child(page, "Parking Panel", false),
                FreeModeLevel = Child(page, "Free Panel", false),
                BasemodeObj = Child(page, "Chooser", true),
                LoadingMenuObj = Hidden(scene, "Loading"),
                promptObj = Hidden(scene, "Prompt"),
                levImg = [new Sprite("locked", 1, 1, new byte[4]), new Sprite("open", 1, 1, new byte[4])],
            });
            menu.LevelPageObj = page;
            menu.levelselObj = levels;
            // The menu and the level page share these panels, so a change made by one is seen by
            // the other.
            menu.ArrivalLevel = levels.ArrivalLevel;
            menu.CheckPointLevel = levels.CheckPointLevel;
            menu.ParkingLevel = levels.ParkingLevel;
            menu.FreeModeLevel = levels.FreeModeLevel;
            menu.BasemodeObj = levels.BasemodeObj;

            var cars = new ObjectTemplate[Prices.Length];
            for (int i = 0; i < cars.Length; i++)
            {
                // A copy for each turn: the lambda runs later, and if it captured i, each template
                // would name its object "Display 6", the value i has after the loop.
                int n = i;
                // Tests find the vehicle on display by the tag "Player" and tell which one it is
                // by its name.
                cars[i] = new ObjectTemplate("car" + n, () => new SceneObject("Display " + n) { Tag = "Player" });
            }
            garage = controller.AddComponent(new CarSelect
            {
                cars = cars,
                Names = ["Car A", "Car B", "Car C", "Car D", "Car E", "Car F"],
                Values = Prices,
                point = scene.Create("Display Point").Transform,
                Select = scene.Create("Select"),
                Buy = scene.Create("Buy"),
                TotalScore = Text(scene, "Coins 1"),
                TotalScore2 = Text(scene, "Coins 2"),
                TotalScore3 = Text(scene, "Coins 3"),
                CarValue = Text(scene, "Price"),
                CoinObj1 = scene.Create("Price Coin"),
                playerName = Text(scene, "Vehicle Name"),
            });
        });
        // Gives level loads a target; tests look at the pending load and need nothing from the
        // scene itself.
        engine.Scenes.Register(1, "gameplay", s => s.Create("level"));
        engine.Scenes.LoadNow(0);
        var host = new HeadlessHost(engine, 0.02f);
        // One frame passes before the rig is handed over, so tests begin with the start-up work
        // done.
        host.Step();
        return new FrontEndRig { Engine = engine, Host = host, Menu = menu!, Levels = levels!, Garage = garage!, LogLines = lines };
    }

    /// <summary>Shows the level page once, so its refresh runs, and steps a frame.</summary>
    public void OpenLevelPage()
    {
        Menu.LevelPageObj!.SetActive(true);
        Host.Step();
    }

    public SceneObject Button(SceneObject?[] list, int n) => list[n]!;

    /// <summary>
    /// Creates the object and switches it off at once, for pages and icons that are closed when the
    /// front end opens.
    /// </summary>
    private static SceneObject Hidden(Scene scene, string name)
    {
        var o = scene.Create(name);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Sets the child's own switch. Beneath the hidden level page, a child set active still has
    /// ActiveSelf true, which is the value the tests read.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, bool active)
    {
        var o = parent.AddChild(name);
        o.SetActive(active);
        return o;
    }

    private static UIText Text(Scene scene, string name) => scene.Create(name).AddComponent<UIText>();

    /// <summary>Level buttons as a scene leaves them: children 0 and 1 hidden, 2 (the lock) shown, three hidden stars.</summary>
    private static SceneObject?[] Buttons(SceneObject page, string name, int count)
    {
        var list = new SceneObject?[count];
        for (int n = 0; n < count; n++)
        {
            var b = page.AddChild($"{name} {n}");
            b.AddComponent<UIImage>();
            string[] children = ["Number", "Time", "Lock", "Star 1", "Star 2", "Star 3"];
            // The order of the children is what the tests index: 2 is the lock and 3 to 5 are the
            // stars.
            for (int c = 0; c < children.Length; c++) b.AddChild(children[c]).SetActive(c == 2);
            list[n] = b;
        }
        return list;
    }

    /// <summary>
    /// The three lists made with this reuse the names "Time 0", "Time 1" and so on under one page,
    /// so reach a label through its array, not by name.
    /// </summary>
    private static UIText?[] Times(SceneObject page, int count)
    {
        var list = new UIText?[count];
        for (int n = 0; n < count; n++) list[n] = page.AddChild("Time " + n).AddComponent<UIText>();
        return list;
    }
}
