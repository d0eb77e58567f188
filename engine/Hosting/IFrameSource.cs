namespace Kerbside.Engine.Hosting;

/// <summary>Runs the frames a backend asks for in its own way (a replay: none while paused, two at double speed).</summary>
public interface IFrameSource
{
    /// <summary>The backend's frame of this real length; call <see cref="GameEngine.RunFrame"/> as many times as wanted.</summary>
    void Run(GameEngine engine, float realDelta);
}
