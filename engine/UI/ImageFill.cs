namespace Kerbside.Engine.UI;

/// <summary>How an image's fill amount cuts it: not at all, from the left, from the bottom, or as a clockwise sweep from the top.</summary>
public enum ImageFill
{
    None,
    Horizontal,
    Vertical,
    Radial,
}
