/*
 * Starts an engine with one test-built scene, a text table and a captured log, and hands them over
 * with a headless host. Some services live in static fields that outlast an engine, so Start
 * resets them first, then sets up the new engine and its resources, and loads the scene last.
 * Tests then advance time through Host.
 */
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Ads;
using Kerbside.Game.Services;

namespace Kerbside.Game.Tests.Services;

/// <summary>A fresh engine for the shared services: a scene built by the test, a text table, no registered singletons left from earlier tests.</summary>
internal sealed class ServiceRig
{
    /// <summary>
    /// Holds the awkward cases on purpose: two scenes share the name "front", and PLAY appears
    /// twice in the first of them.
    /// </summary>
    public const string Table = """
        {"AllData":[
          {"ScenceName":"front","Data":[
            {"TextName":"PLAY","TextLanguage":["开始","PLAY"]},
            {"TextName":"Title","TextLanguage":["标题","Title"]},
            {"TextName":"PLAY","TextLanguage":["重复","second entry"]},
            {"TextName":"金币不足","TextLanguage":["金币不足","Not enough coins"]}
          ]},
          {"ScenceName":"front","Data":[
            {"TextName":"PLAY","TextLanguage":["驾驶","DRIVE"]}
          ]}
        ]}
        """;

    public required GameEngine Engine { get; init; }
    public required HeadlessHost Host { get; init; }
    public required List<string> Log { get; init; }

    public Scene Scene => Engine.ActiveScene;

    public static ServiceRig Start(Action<Scene> build, string? table = Table, float frameTime = 0.02f, string? dataFolder = null)
    {
        // Cleared before the scene loads; a leftover instance would make a new one in the scene
        // look like a duplicate.
        VideoManager.instance = null;
        ErrorHandle.instance = null;
        OpenAD.Instance.currentActivity = null;
        CommonConst.Instance.isChinesization = true;
        var engine = dataFolder == null ? new GameEngine() : new GameEngine(dataFolder);
        engine.Log.WriteToConsole = false;
        var log = engine.Log.Capture();
        // Passing null leaves the table unregistered.
        if (table != null) engine.Resources.RegisterText(JsonDataManager.TableResource, () => table);
        AssetsManager.Instance.Use(engine);
        engine.Scenes.Register(0, "services", build);
        engine.Scenes.LoadNow(0);
        return new ServiceRig { Engine = engine, Host = new HeadlessHost(engine, frameTime), Log = log };
    }
}
