using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.UI;

/// <summary>
/// Helpers that build the common pieces of a UI in one call each, with the canvas's skin: a canvas, rounded panels
/// with soft shadows, labels, labelled and icon buttons, images, bars and tweens. Each returns the component it made;
/// its object is <c>component.Object</c>.
/// </summary>
public static class UIBuild
{
    /// <summary>A root object with a canvas at the reference resolution.</summary>
    public static Canvas Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var root = new SceneObject(name);
        var canvas = root.AddComponent(new Canvas { SortOrder = sortOrder });
        scene.Add(root);
        return canvas;
    }

    /// <summary>An empty rectangle placed at an anchor of its parent (a group to show, hide or tween).</summary>
    public static UIRect Rect(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var o = parent.AddChild(name);
        return o.AddComponent<UIRect>().Place(anchor, size, offset);
    }

    /// <summary>An empty rectangle filling its parent, inset by a margin.</summary>
    public static UIRect Fill(SceneObject parent, string name, float margin = 0f)
    {
        var o = parent.AddChild(name);
        return o.AddComponent<UIRect>().Stretch(margin, margin, margin, margin);
    }

    /// <summary>A rounded panel with a soft shadow.</summary>
    public static UIImage Panel(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default, Color? color = null)
    {
        var skin = SkinOf(parent);
        var image = Image(parent, name, skin.Panel, anchor, size, offset, color ?? skin.PanelColor);
        image.ShadowSprite = skin.PanelShadow;
        image.ShadowColor = skin.ShadowColor;
        image.ShadowOffset = skin.ShadowOffset;
        image.ShadowSpread = skin.ShadowBlur;
        return image;
    }

    /// <summary>A picture (a sprite, or a plain rectangle when none) placed at an anchor.</summary>
    public static UIImage Image(SceneObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 size, Vector2 offset = default, Color? color = null)
    {
        var o = parent.AddChild(name);
        o.AddComponent<UIRect>().Place(anchor, size, offset);
        return o.AddComponent(new UIImage { Sprite = sprite, Color = color ?? Color.White });
    }

    /// <summary>One of the painted icons.</summary>
    public static UIImage Icon(SceneObject parent, string name, UIIcon icon, Vector2 anchor, float size, Vector2 offset = default, Color? color = null)
    {
        var image = Image(parent, name, SkinOf(parent).Icon(icon), anchor, new Vector2(size), offset, color ?? Color.White);
        image.BlocksPointer = false;
        return image;
    }

    /// <summary>A text in a rectangle at an anchor.</summary>
    public static UIText Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 offset = default,
        float? fontSize = null, TextAlignment alignment = TextAlignment.Center, Color? color = null)
    {
        var skin = SkinOf(parent);
        var o = parent.AddChild(name);
        o.AddComponent<UIRect>().Place(anchor, size, offset);
        return o.AddComponent(new UIText
        {
            Text = text,
            FontSize = fontSize ?? skin.BodySize,
            Alignment = alignment,
            Color = color ?? skin.TextColor,
        });
    }

    /// <summary>A rounded button with a centred label and a soft shadow; <paramref name="onClick"/> is added to its click.</summary>
    public static UIButton Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 offset = default,
        Action? onClick = null, Color? color = null, Color? textColor = null)
    {
        var skin = SkinOf(parent);
        var image = Image(parent, name, skin.Button, anchor, size, offset, color ?? skin.ButtonColor);
        image.ShadowSprite = skin.ButtonShadow;
        image.ShadowColor = skin.ShadowColor.WithAlpha(skin.ShadowColor.A * 0.8f);
        image.ShadowOffset = skin.ShadowOffset * 0.6f;
        image.ShadowSpread = skin.ShadowBlur * 0.6f;
        var o = image.Object;
        var text = o.AddChild("Label");
        text.AddComponent<UIRect>().Stretch(8f, 0f, 8f, 0f);
        text.AddComponent(new UIText
        {
            Text = label,
            FontSize = skin.ButtonTextSize,
            Color = textColor ?? skin.ButtonTextColor,
            Bold = true,
            Wrap = false,
        });
        var button = o.AddComponent(new UIButton { TargetGraphic = image });
        if (onClick != null) button.OnClick.Add(onClick);
        return button;
    }

    /// <summary>A round button showing an icon; <paramref name="onClick"/> is added to its click.</summary>
    public static UIButton IconButton(SceneObject parent, string name, UIIcon icon, Vector2 anchor, float diameter, Vector2 offset = default,
        Action? onClick = null, Color? color = null, Color? iconColor = null)
    {
        var skin = SkinOf(parent);
        var image = Image(parent, name, skin.Circle, anchor, new Vector2(diameter), offset, color ?? skin.SecondaryButtonColor);
        image.ShadowSprite = skin.RoundShadow(diameter);
        image.ShadowColor = skin.ShadowColor;
        image.ShadowOffset = skin.ShadowOffset * 0.6f;
        image.ShadowSpread = skin.ShadowBlur * 0.6f;
        Icon(image.Object, "Icon", icon, UIAnchor.Center, diameter * 0.56f, default, iconColor ?? Color.White);
        var button = image.Object.AddComponent(new UIButton { TargetGraphic = image });
        if (onClick != null) button.OnClick.Add(onClick);
        return button;
    }

    /// <summary>A bar: a rounded track with a fill image inside, filled from the left by <see cref="UIImage.FillAmount"/>; returns the fill.</summary>
    public static UIImage Bar(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default,
        Color? fillColor = null, float amount = 1f)
    {
        var skin = SkinOf(parent);
        var track = Image(parent, name, skin.Button, anchor, size, offset, skin.InsetColor);
        track.BlocksPointer = false;
        var fill = track.Object.AddChild("Fill");
        fill.AddComponent<UIRect>().Stretch(3f, 3f, 3f, 3f);
        return fill.AddComponent(new UIImage
        {
            Sprite = skin.Button,
            Color = fillColor ?? skin.ButtonColor,
            Fill = ImageFill.Horizontal,
            FillAmount = amount,
            BlocksPointer = false,
        });
    }

    /// <summary>A page tween on a rectangle: slides in by <paramref name="slideFrom"/> and fades in, from where the rectangle rests.</summary>
    public static UITween PageTween(UIRect rect, Vector2 slideFrom, float duration = 0.35f, bool hideWhenRewound = true)
    {
        var tween = rect.Object.AddComponent(new UITween { Duration = duration, HideWhenRewound = hideWhenRewound });
        tween.SlideFrom(slideFrom).FadeFrom(0f);
        return tween;
    }

    /// <summary>A pop tween: grows from a smaller scale with a slight overshoot and fades in.</summary>
    public static UITween PopTween(UIRect rect, float fromScale = 0.85f, float duration = 0.3f)
    {
        var tween = rect.Object.AddComponent(new UITween { Duration = duration, Ease = TweenEase.OutBack });
        tween.ScaleFromValue(fromScale).FadeFrom(0f);
        return tween;
    }

    /// <summary>The skin of the canvas above <paramref name="o"/>.</summary>
    public static UISkin SkinOf(SceneObject o) =>
        o.GetComponentInParent<Canvas>()?.Skin
        ?? throw new InvalidOperationException($"'{o.Name}' is not under a canvas; build UI pieces under UIBuild.Canvas(...)");
}
