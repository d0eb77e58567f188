/*
 * Carries one made-up input from MonkeyHand, which builds and feeds it, to MonkeyPlayer, which
 * hashes its fields and quotes its text in a fault report; Kind decides how Code and Value are
 * read.
 */
using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Input;

namespace Kerbside.Game.Monkey;

/// <summary>One random player event: its kind, a key, finger or axis (<see cref="Code"/>), and a screen point or value.</summary>
public readonly record struct MonkeyEvent(MonkeyEventKind Kind, int Code, Vector2 Value)
{
    public override string ToString()
    {
        // The invariant culture keeps the decimal point the same whatever the machine's locale.
        var inv = CultureInfo.InvariantCulture;
        string at = $"({Value.X.ToString("0", inv)}, {Value.Y.ToString("0", inv)})";
        // Release has no arm of its own and takes the last one; a Stick with Code 0 and X -0.5
        // gives "steer -0.50".
        return Kind switch
        {
            MonkeyEventKind.KeyPress => $"press {KeyNames.NameOf((Key)Code)}",
            MonkeyEventKind.KeyRelease => $"release {KeyNames.NameOf((Key)Code)}",
            MonkeyEventKind.Stick => $"{(Code == 0 ? "steer" : "pedal")} {Value.X.ToString("0.00", inv)}",
            MonkeyEventKind.Scroll => $"scroll {Value.X.ToString("0.0", inv)}",
            MonkeyEventKind.FingerDown => $"finger {Code.ToString(inv)} down at {at}",
            MonkeyEventKind.FingerMove => $"finger {Code.ToString(inv)} to {at}",
            MonkeyEventKind.FingerUp => $"finger {Code.ToString(inv)} up",
            MonkeyEventKind.PressButton => $"press the button at {at}",
            MonkeyEventKind.PressAnywhere => $"press at {at}",
            MonkeyEventKind.Drag => $"mouse to {at}",
            _ => "mouse button up",
        };
    }
}
