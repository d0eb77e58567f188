using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Kerbside.Game.State;

namespace Kerbside.Game.FrontEnd;

/// <summary>
/// The level page: the mode chooser and a list of level buttons per goal mode, each shown locked or unlocked with its
/// stars and best time; records the chosen mode and level and starts the gameplay scene behind the loading screen.
/// Parking and the free mode skip the list and start a parking level drawn at random.
/// </summary>
public sealed partial class LevelSelect : Component
{
    public const int GameplayScene = 1;

    /// <summary>The first level (counted from 0) that the starting vehicle may not drive straight into.</summary>
    public const int FirstLevelNeedingBetterCar = 6;

    public SceneObject?[] ArrivalLevels = [];
    public SceneObject?[] CkPointLevels = [];
    public SceneObject?[] ParkingLevels = [];

    /// <summary>Unlocked counts of Arrival, Checkpoint and Parking as read by the last refresh.</summary>
    public int temp1;
    public int temp2;
    public int temp3;

    public UIText?[] ArrivalbestTime = [];
    public UIText?[] CkPointTime = [];
    public UIText?[] ParkingbestTime = [];

    public SceneObject? ArrivalLevel;
    public SceneObject? CheckPointLevel;
    public SceneObject? ParkingLevel;
    public SceneObject? FreeModeLevel;

    public MainMenu? mainmenuSR;

    /// <summary>0 Arrival, 1 Checkpoint, 2 Parking, 3 free mode panel; 4 is played backwards by every mode choice.</summary>
    public UITween?[] LevelAnim = [];

    public SceneObject? LoadingMenuObj;
    public SceneObject? promptObj;
    public SceneObject? BasemodeObj;
    public UITween? leveltopAnim;

    /// <summary>Element 1 is the picture of an unlocked level button.</summary>
    public Sprite?[] levImg = [];

    protected override void Start()
    {
        var mode = ModeFromStore();
        if (mode is { } m && mainmenuSR != null) mainmenuSR.HomeMode = m;
        SetArrivalLevel();
        SetCheckpointLevel();
        SetParkingLevel();
    }

    /// <summary>The front-end mode for the stored "Mode" (1 or missing: Arrival); none for a value outside 1 to 4.</summary>
    public MenuMode? ModeFromStore()
    {
        int stored = StoredMode();
        if (stored is < 1 or > 4) return null;
        return (MenuMode)((int)MenuMode.Arrivial + (int)PlayModeRules.FromStored(stored, PlayMode.Arrivial));
    }

    /// <summary>The stored "Mode", with a missing key read as Arrival (1).</summary>
    private int StoredMode()
    {
        var prefs = Engine.Preferences;
        return prefs.HasKey(PrefKeys.Mode) ? prefs.GetInt(PrefKeys.Mode) : 1;
    }

    public void SetArrivalLevel()
    {
        temp1 = RefreshList(ArrivalLevels, ModeKeys.Arrival, setImage: true, logThreeStars: true);
        RefreshTimes(ArrivalbestTime, ModeKeys.Arrival);
    }

    public void SetCheckpointLevel()
    {
        temp2 = RefreshList(CkPointLevels, ModeKeys.Checkpoint, setImage: true, logThreeStars: false);
        RefreshTimes(CkPointTime, ModeKeys.Checkpoint);
    }

    private void SetParkingLevel()
    {
        temp3 = RefreshList(ParkingLevels, ModeKeys.Parking, setImage: false, logThreeStars: false);
        RefreshTimes(ParkingbestTime, ModeKeys.Parking);
    }

    /// <summary>Shows the unlocked buttons of one list with their stars; returns the unlocked count read.</summary>
    private int RefreshList(SceneObject?[] buttons, ModeKeys keys, bool setImage, bool logThreeStars)
    {
        var prefs = Engine.Preferences;
        int count = prefs.GetInt(keys.UnlockedCount);
        // The count passes the last button once the last level is won; there is no button past it to unlock.
        int shown = Math.Min(count, buttons.Length);
        for (int n = 0; n < shown; n++)
        {
            var button = buttons[n];
            if (button == null) continue;
            if (setImage && levImg.Length > 1 && button.GetComponent<UIImage>() is { } image) image.Sprite = levImg[1];
            SetChild(button, 0, true);
            SetChild(button, 1, true);
            SetChild(button, 2, false);
            int stars = prefs.GetInt(PrefKeys.Family(keys.StarPrefix, n));
            switch (stars)
            {
                case 3:
                    SetChild(button, 3, true);
                    SetChild(button, 4, true);
                    SetChild(button, 5, true);
                    if (logThreeStars) Engine.Log.Write("show Callaa");
                    break;
                case 2:
                    SetChild(button, 3, true);
                    SetChild(button, 4, true);
                    SetChild(button, 5, false);
                    break;
                case 1:
                    SetChild(button, 3, true);
                    SetChild(button, 4, false);
                    SetChild(button, 5, false);
                    break;
            }
        }
        return count;
    }

    private void RefreshTimes(UIText?[] labels, ModeKeys keys)
    {
        var prefs = Engine.Preferences;
        for (int n = 0; n < labels.Length; n++)
        {
            if (labels[n] is not { } label) continue;
            label.Text = BestTimeText(prefs.GetFloat(PrefKeys.Family(keys.MinutesPrefix, n)), prefs.GetFloat(PrefKeys.Family(keys.SecondsPrefix, n)));
        }
    }

    /// <summary>A best time as mm:ss: whole minutes, seconds rounded down, each with a leading 0 below 10.</summary>
    public static string BestTimeText(float minutes, float seconds)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        float s = MathF.Floor(seconds);
        string m = minutes.ToString(inv);
        string sec = s.ToString(inv);
        return (minutes < 10f ? "0" + m : m) + ":" + (s < 10f ? "0" + sec : sec);
    }

    private static void SetChild(SceneObject button, int index, bool active)
    {
        var children = button.Children;
        if (index < children.Count) children[index].SetActive(active);
    }
}
