using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Theme;

/// <summary>The game's look for panels built in code: the palette's colours on the engine's rounded skin.</summary>
public static class GameSkin
{
    public static UISkin Create() => new()
    {
        PanelColor = UIPalette.Panel,
        InsetColor = UIPalette.PanelInset,
        ButtonColor = UIPalette.Accent,
        SecondaryButtonColor = UIPalette.Secondary,
        ButtonTextColor = UIPalette.TextDark,
        TextColor = UIPalette.Text,
        MutedTextColor = UIPalette.TextMuted,
        ShadowColor = UIPalette.Shadow,
    };

    /// <summary>A canvas in the game's look; every canvas the game builds comes from here.</summary>
    public static Canvas Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var canvas = UIBuild.Canvas(scene, name, sortOrder);
        canvas.Skin = Create();
        return canvas;
    }
}
