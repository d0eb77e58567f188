using Kerbside.Engine.Diagnostics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>Draws the running scenes' cameras from engine state.</summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly Log _log;

    public SceneRenderer(Log log) => _log = log;

    public void Draw(GameEngine engine, int width, int height)
    {
        var lighting = engine.ActiveScene.FindFirst<SceneLighting>();
        var sky = lighting?.SkyHorizonColor ?? new Kerbside.Engine.Rendering.Color(0.7f, 0.8f, 0.9f);
        Raylib.ClearBackground(new Raylib_cs.Color(sky.Byte(0), sky.Byte(1), sky.Byte(2), (byte)255));
    }

    public void Dispose()
    {
    }
}
