namespace Kerbside.Engine.UI;

/// <summary>Where a text sits in its rectangle: horizontal then vertical position.</summary>
public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
