using Kerbside.Content.Scenes.Gameplay;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Level;
using Kerbside.Game.State;

namespace Kerbside.Content.Tests.Scenes.Gameplay;

[Collection(GameplaySceneCollection.Name)]
public class AutopilotParkingTests
{
    /// <summary>
    /// Parking 0 gives 45 s for a short drive and a slow last stretch through the car park. The heavy minibus and
    /// the muscle car, whose engines pull hardest only with the pedal held, have to reach the bay with time to spare.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void TheAutopilotParksAWeakOrHeavyCarWithTimeToSpare(int car)
    {
        LevelManager.StaticInstance = null;
        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        GameContent.Register(engine);
        AutopilotSetup.Enable(engine);
        var prefs = engine.Preferences;
        prefs.SetInt(PrefKeys.Mode, PlayModeRules.ToStored(PlayMode.Parking));
        prefs.SetInt(PrefKeys.ParkingLevelID, 0);
        prefs.SetInt(PrefKeys.CarID, car);
        engine.Scenes.LoadNow(GameplayScene.BuildIndex);
        var host = new HeadlessHost(engine, 0.02f);
        host.Step(2);
        var lm = LevelManager.StaticInstance!;
        while (lm.finishlineObj!.finishtext is not { ActiveSelf: true } && lm.levFailedObj is not { ActiveSelf: true } && engine.Clock.Time < 60f) host.Step();

        Assert.True(lm.finishlineObj.finishtext!.ActiveSelf, $"vehicle {car} did not reach the bay");
        float left = lm.finishlineObj.minutes * 60f + lm.finishlineObj.seconds;
        Assert.True(left > 12f, $"vehicle {car} parked with only {left:0.0} s left");
    }
}
