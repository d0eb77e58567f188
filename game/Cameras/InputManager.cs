using Kerbside.Engine.Objects;

namespace Kerbside.Game.Cameras;

/// <summary>
/// The touch-drag source: every frame in which exactly one finger touches the screen it raises <see cref="MouseMoved"/>
/// with that finger's horizontal movement times the frame time and its vertical movement, in pixels.
/// </summary>
public sealed class InputManager : Component
{
    public static event Action<float, float>? MouseMoved;

    public static void AddHandler(Action<float, float> handler) => MouseMoved += handler;

    public static void RemoveHandler(Action<float, float> handler) => MouseMoved -= handler;

    /// <summary>Raises the drag event as the per-frame step does (for a source other than the touch screen).</summary>
    public static void Raise(float xMovement, float yMovement) => MouseMoved?.Invoke(xMovement, yMovement);

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.TouchCount != 1) return;
        var delta = input.GetTouch(0).DeltaPosition;
        Raise(delta.X * Time.DeltaTime, delta.Y);
    }
}
