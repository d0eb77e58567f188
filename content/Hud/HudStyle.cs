using System.Numerics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Theme;

namespace Kerbside.Content.Hud;

/// <summary>Colours and sizes shared by the gameplay HUD and its panels.</summary>
public static class HudStyle
{
    /// <summary>Translucent dark glass behind read-outs, so the town shows through.</summary>
    public static readonly Color Glass = new(0.07f, 0.10f, 0.15f, 0.62f);
    public static readonly Color GlassLight = new(0.16f, 0.21f, 0.29f, 0.70f);
    public static readonly Color Control = new(1f, 1f, 1f, 0.80f);
    public static readonly Color ControlDim = new(0.75f, 0.80f, 0.88f, 0.55f);
    public static readonly Color Gas = UIPalette.Hex(0x4CD07DFF);
    public static readonly Color Brake = UIPalette.Hex(0xE5484DFF);
    public static readonly Color Boost = UIPalette.Hex(0x41B6FFFF);
    public static readonly Color On = UIPalette.Hex(0x4CD07DFF);
    public static readonly Color Off = UIPalette.Hex(0x5B6778FF);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);

    public const float Caption = 16f;
    public const float Readout = 34f;
    public const float Big = 46f;
}
