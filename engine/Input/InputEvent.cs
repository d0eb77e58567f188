using System.Numerics;

namespace Kerbside.Engine.Input;

/// <summary>
/// One write to the input as a device or a script made it: a key or button (<see cref="Code"/>), an axis (0
/// horizontal, 1 vertical, value in X), the mouse, a finger (<see cref="Code"/> is its id) or the wheel (X).
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, int Code, Vector2 Value);
