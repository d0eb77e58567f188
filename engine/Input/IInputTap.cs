namespace Kerbside.Engine.Input;

/// <summary>Hears the input as it reaches the game: each event as it is queued, and each frame as it begins.</summary>
public interface IInputTap
{
    /// <summary>An event was queued; it belongs to the next frame to begin.</summary>
    void Queued(in InputEvent e);

    /// <summary>A frame of this real length begins and takes the events queued before it.</summary>
    void FrameBegins(float realDelta);
}
