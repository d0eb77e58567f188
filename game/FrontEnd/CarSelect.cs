using System.Globalization;
using Kerbside.Engine.Assets;
using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;
using Kerbside.Game.Services;
using Kerbside.Game.State;

namespace Kerbside.Game.FrontEnd;

/// <summary>
/// The garage: one vehicle at a time as a display copy at the display point, stepping forwards and backwards through
/// the list, buying the shown vehicle with coins, coins for a rewarded video, and selecting an owned vehicle, which
/// leads on to the level page. The shown vehicle's number is stored under "CarID" once it is owned.
/// </summary>
public sealed partial class CarSelect : Component
{
    public const string NotEnoughCoins = "金币不足";
    public const int VideoReward = 8000;

    /// <summary>Price labels of vehicles 1 to 5 while they are not owned.</summary>
    public static readonly string[] PriceLabels = ["", "25,000", "50,000", "100,000", "150,000", "150,000"];

    /// <summary>One display template per vehicle, in vehicle-number order, each tagged "Player".</summary>
    public ObjectTemplate[] cars = [];
    public string[] Names = [];
    public int[] Values = [];
    public Transform? point;

    /// <summary>Number of the vehicle shown.</summary>
    public int ID;
    public SceneObject? tempG;
    public SceneObject[] respawns = [];

    public UIButton? select;
    public SceneObject? Select;
    public SceneObject? Buy;
    public SceneObject? prompt;
    public SceneObject? bases;

    /// <summary>Shown only with an owned vehicle (the paint controls: a paint button colours the chosen vehicle, which only an owned one can be).</summary>
    public SceneObject?[] ownedOnly = [];

    public UIText? TotalScore;
    public UIText? TotalScore2;
    public UIText? TotalScore3;
    public UIText? CarValue;
    public SceneObject? CoinObj1;
    public UIText? playerName;
    public UITween?[] powerAnim = [];

    public MainMenu? gamemanagerObj;

    /// <summary>Raised after the shown vehicle changed (stepping), so read-outs beside the garage can follow.</summary>
    public event Action? ShownCarChanged;

    private int _textVersion = -1;

    protected override void Start()
    {
        select?.OnClick.Add(() =>
        {
            SelectCar();
            prompt?.SetActive(false);
            bases?.SetActive(true);
        });
        gamemanagerObj = Scene.FindFirst<MainMenu>();
        var prefs = Engine.Preferences;
        if (prefs.GetInt(PrefKeys.FirstRun) != PrefKeys.FirstRunDone)
        {
            prefs.SetInt(PrefKeys.Car(0), PrefKeys.CarOwned);
            prefs.SetInt(PrefKeys.FirstRun, PrefKeys.FirstRunDone);
        }
        prefs.SetInt(PrefKeys.Car(0), PrefKeys.CarOwned);
        ID = prefs.GetInt(PrefKeys.CarID);
        // A stored number past the list (a damaged save) shows the starting vehicle instead of nothing.
        if ((uint)ID >= (uint)cars.Length) ID = 0;
        tempG = ShowCopy();
        TotalScore?.SetNumber(prefs.GetInt(PrefKeys.Tcoins));
        SetCarValues();
        if (playerName != null) playerName.Text = NameOf(ID);
        ShowOwnedControls();
        ShownCarChanged?.Invoke();
    }

    protected override void Update()
    {
        if (_textVersion != CommonConst.Instance.TextVersion && playerName != null)
        {
            _textVersion = CommonConst.Instance.TextVersion;
            playerName.Text = NameOf(ID);
        }
        int coins = Engine.Preferences.GetInt(PrefKeys.Tcoins);
        SetCoins(TotalScore, coins);
        SetCoins(TotalScore2, coins);
        SetCoins(TotalScore3, coins);
    }

    public void NextCar()
    {
        ID = ID >= cars.Length - 1 ? 0 : ID + 1;
        AfterStep();
    }

    public void PrevCar()
    {
        ID = ID < 1 ? cars.Length - 1 : ID - 1;
        AfterStep();
    }

    /// <summary>Empties the price label of vehicle 0 and of owned vehicles, otherwise shows the vehicle's price label.</summary>
    public void SetCarValues()
    {
        if (ID == 0 || IsOwned(ID))
        {
            if (CarValue != null) CarValue.Text = "";
            CoinObj1?.SetActive(false);
            return;
        }
        if (ID < 1 || ID >= PriceLabels.Length) return;
        if (CarValue != null) CarValue.Text = PriceLabels[ID];
        // The coin icon comes back with a price, so it never stands beside an empty label or goes missing beside one.
        CoinObj1?.SetActive(true);
    }

    /// <summary>Buys the shown vehicle when the balance reaches its price; otherwise says there are too few coins.</summary>
    public void BuyCar()
    {
        var prefs = Engine.Preferences;
        int price = PriceOf(ID);
        int coins = prefs.GetInt(PrefKeys.Tcoins);
        if (coins < price)
        {
            ShowError(NotEnoughCoins);
            return;
        }
        prefs.SetInt(PrefKeys.Car(ID), PrefKeys.CarOwned);
        prefs.SetInt(PrefKeys.Tcoins, coins - price);
        prefs.SetInt(PrefKeys.CarID, ID);
        ShowOwnedControls();
        TotalScore?.SetNumber(prefs.GetInt(PrefKeys.Tcoins));
        SetCarValues();
    }

    /// <summary>Chooses the shown vehicle when it is owned and goes on to the level page.</summary>
    public void SelectCar()
    {
        if (!IsOwned(ID)) return;
        Engine.Preferences.SetInt(PrefKeys.CarID, ID);
        gamemanagerObj?.SeltoLevelMenu();
    }

    public void showPowerOnStart()
    {
        for (int i = 0; i < powerAnim.Length; i++) powerAnim[i]?.Object.SetActive(false);
    }

    /// <summary>True when "Car" followed by the number holds 3.</summary>
    public bool IsOwned(int number) => Engine.Preferences.GetInt(PrefKeys.Car(number)) == PrefKeys.CarOwned;

    /// <summary>The vehicle's name in the chosen language (the table's text under its name, else the name itself).</summary>
    public string NameOf(int number) => (uint)number < (uint)Names.Length ? JsonDataManager.Instance.LocalizeOr(Names[number], 0) : "";

    public int PriceOf(int number) => (uint)number < (uint)Values.Length ? Values[number] : 0;

    private void AfterStep()
    {
        // Only an owned vehicle becomes the one driven: leaving the garage on an unowned one must not hand it over.
        if (IsOwned(ID)) Engine.Preferences.SetInt(PrefKeys.CarID, ID);
        SetCarValues();
        respawns = [.. Scene.FindWithTag("Player")];
        for (int i = 0; i < respawns.Length; i++) respawns[i].Destroy();
        tempG = ShowCopy();
        ShowOwnedControls();
        if (playerName != null) playerName.Text = NameOf(ID);
        ShownCarChanged?.Invoke();
    }

    private SceneObject? ShowCopy()
    {
        if ((uint)ID >= (uint)cars.Length) return null;
        var copy = cars[ID].Instantiate();
        if (point != null) copy.Transform.SetPositionAndRotation(point.Position, point.Rotation);
        return Scene.Add(copy);
    }

    private void ShowOwnedControls()
    {
        bool owned = IsOwned(ID);
        Select?.SetActive(owned);
        Buy?.SetActive(!owned);
        for (int i = 0; i < ownedOnly.Length; i++) ownedOnly[i]?.SetActive(owned);
        // The colours would paint the chosen vehicle, not the one shown: they close with an unowned one.
        if (!owned) gamemanagerObj?.colorListObj?.SetActive(false);
    }

    private static void SetCoins(UIText? label, int coins)
    {
        if (label == null) return;
        // Rewritten only on a change: the label keeps its text otherwise, and nothing is allocated per frame.
        if (label.Chars.Length > 0 && int.TryParse(label.Chars, NumberStyles.Integer, CultureInfo.InvariantCulture, out int shown) && shown == coins) return;
        label.SetNumber(coins);
    }
}
