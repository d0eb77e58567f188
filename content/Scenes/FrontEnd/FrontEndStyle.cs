using Kerbside.Game.Theme;
using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Content.Texts;
using Kerbside.Game.FrontEnd;
using Kerbside.Game.Services;

namespace Kerbside.Content.Scenes.FrontEnd;

/// <summary>
/// The front end's shared pieces: pages, the player card (name and coins), overlays on a dimmed backdrop, titles and
/// buttons. Everything is laid out inside 1100 canvas units of width, the narrowest the canvas gets (at 4:3).
/// </summary>
public static class FrontEndStyle
{
    public static readonly Color Dim = new(0.02f, 0.03f, 0.05f, 0.66f);
    public static readonly Color Card = UIPalette.Panel.WithAlpha(0.94f);

    /// <summary>A page filling the canvas, its buttons walked by the keyboard, with a slide-and-fade tween played whenever it is shown.</summary>
    public static (SceneObject Page, UITween Tween) Page(SceneObject parent, string name, Vector2 slideFrom)
    {
        var rect = UIBuild.Fill(parent, name);
        var tween = UIBuild.PageTween(rect, slideFrom);
        tween.PlayOnEnable = true;
        rect.Object.AddComponent<UIFocusGroup>();
        return (rect.Object, tween);
    }

    /// <summary>The player's name and coin balance in a card; returns the name and the coin labels.</summary>
    public static (UIText Name, UIText Coins) PlayerCard(SceneObject page, Vector2 offset)
    {
        var card = UIBuild.Panel(page, "Player Card", UIAnchor.TopLeft, new Vector2(300f, 64f), offset, Card).Object;
        UIBuild.Icon(card, "Player Icon", UIIcon.Car, UIAnchor.Left, 34f, new Vector2(14f, 0f), UIPalette.Accent);
        var name = UIBuild.Label(card, "Name", MainMenu.PlayerName, UIAnchor.Left, new Vector2(100f, 40f), new Vector2(56f, 0f), 24f, TextAlignment.Left);
        UIBuild.Icon(card, "Coin Icon", UIIcon.Coin, UIAnchor.Left, 30f, new Vector2(160f, 0f), UIPalette.Gold);
        var coins = UIBuild.Label(card, "Coins", "0", UIAnchor.Left, new Vector2(100f, 40f), new Vector2(196f, 0f), 24f, TextAlignment.Left, UIPalette.Gold);
        coins.Bold = true;
        coins.Wrap = false;
        return (name, coins);
    }

    /// <summary>
    /// An overlay: a dimmed backdrop that takes every pointer (and hides the page's buttons from the keyboard focus),
    /// a card with a title and a close button. Starts hidden; its pop tween plays whenever it is shown.
    /// </summary>
    public static (SceneObject Root, SceneObject Card, UITween Tween) Overlay(SceneObject parent, string name, string title, Vector2 size, Action? close)
    {
        var root = UIBuild.Fill(parent, name).Object;
        root.AddComponent(new UIImage { Color = Dim });
        root.AddComponent<UIFocusGroup>();
        var card = UIBuild.Panel(root, "Card", UIAnchor.Center, size, default, UIPalette.Panel.WithAlpha(1f));
        var heading = Text(card.Object, "Title", title, UIAnchor.Top, new Vector2(size.X - 160f, 64f), new Vector2(0f, 14f), 36f);
        heading.Bold = true;
        if (close != null) UIBuild.IconButton(card.Object, "Close", UIIcon.Close, UIAnchor.TopRight, 52f, new Vector2(-16f, 16f), close, UIPalette.PanelInset);
        var tween = UIBuild.PopTween(card.Object.GetComponent<UIRect>()!);
        tween.PlayOnEnable = true;
        root.SetActive(false);
        return (root, card.Object, tween);
    }

    public static UIButton Primary(SceneObject parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 offset, Action? click) =>
        UIBuild.Button(parent, name, label, anchor, size, offset, click).Localized(TextTable.FrontEnd);

    public static UIButton Secondary(SceneObject parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 offset, Action? click) =>
        UIBuild.Button(parent, name, label, anchor, size, offset, click, UIPalette.Secondary, UIPalette.White).Localized(TextTable.FrontEnd);

    public static UIButton Quiet(SceneObject parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 offset, Action? click) =>
        UIBuild.Button(parent, name, label, anchor, size, offset, click, UIPalette.PanelInset, UIPalette.Text).Localized(TextTable.FrontEnd);

    /// <summary>A fixed label, its text taken from the front end's text table in the chosen language.</summary>
    public static UIText Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 offset = default,
        float? fontSize = null, TextAlignment alignment = TextAlignment.Center, Color? color = null) =>
        UIBuild.Label(parent, name, text, anchor, size, offset, fontSize, alignment, color).Localized(TextTable.FrontEnd);

    /// <summary>A button that is only a picture (its children make its look), with the button's soft shadow.</summary>
    public static UIButton PlainButton(SceneObject parent, string name, Sprite sprite, Vector2 anchor, Vector2 size, Vector2 offset, Action click)
    {
        var skin = UIBuild.SkinOf(parent);
        var image = UIBuild.Image(parent, name, sprite, anchor, size, offset);
        image.ShadowSprite = skin.ButtonShadow;
        image.ShadowColor = skin.ShadowColor;
        image.ShadowOffset = skin.ShadowOffset * 0.6f;
        image.ShadowSpread = skin.ShadowBlur * 0.6f;
        var button = image.Object.AddComponent(new UIButton { TargetGraphic = image });
        button.OnClick.Add(click);
        return button;
    }

    /// <summary>A sprite like <paramref name="shape"/> with its colour multiplied by <paramref name="tint"/>.</summary>
    public static Sprite Tinted(Sprite shape, Color tint, string name)
    {
        var src = shape.Pixels;
        var px = new byte[src.Length];
        for (int i = 0; i + 3 < src.Length; i += 4)
        {
            px[i] = (byte)(src[i] * tint.R);
            px[i + 1] = (byte)(src[i + 1] * tint.G);
            px[i + 2] = (byte)(src[i + 2] * tint.B);
            px[i + 3] = (byte)(src[i + 3] * tint.A);
        }
        return new Sprite(name, shape.Width, shape.Height, px) { Border = shape.Border, PixelsPerUnit = shape.PixelsPerUnit };
    }
}
