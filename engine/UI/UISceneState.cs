using System.Numerics;

namespace Kerbside.Engine.UI;

/// <summary>What the UI keeps per scene: its canvases and minimap markers, the pointers and their captures, the keyboard focus.</summary>
internal sealed class UISceneState
{
    public readonly List<Canvas> Canvases = new();
    public readonly List<MinimapMarker> Markers = new();
    public readonly PointerFeed Pointers = new();

    /// <summary>The frame whose pointers were routed, so only the first canvas to run does it.</summary>
    public long RoutedFrame = -1;

    /// <summary>Window size last given to any canvas of the scene; canvases activated later start from it.</summary>
    public Vector2? ScreenSize;

    // Per pointer id slot (index in the router's arrays): was it down last frame, which button took its press.
    public readonly int[] PointerIds = new int[PointerFeed.Capacity];
    public readonly bool[] WasDown = new bool[PointerFeed.Capacity];
    public readonly UIButton?[] Pressed = new UIButton?[PointerFeed.Capacity];
    public int Tracked;

    public readonly List<UIButton> Hovered = new();
    public readonly List<UIButton> HoveredNext = new();

    // Keyboard focus: the groups whose buttons it walks, the focused button, whether it is drawn, the button Enter holds.
    public readonly List<UIFocusGroup> FocusGroups = new();
    public readonly List<UIButton> FocusCandidates = new();
    public readonly List<UIButton> FocusScratch = new();
    public UIButton? Focused;
    public bool FocusVisible;
    public UIButton? KeyPressed;

    /// <summary>Canvases in drawing order (sort order, then the order they were enabled), refreshed by <see cref="SortCanvases"/>.</summary>
    public void SortCanvases()
    {
        // Insertion sort: stable, no allocation, and the list is short and almost always sorted.
        for (int i = 1; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            int j = i - 1;
            while (j >= 0 && Canvases[j].SortOrder > c.SortOrder)
            {
                Canvases[j + 1] = Canvases[j];
                j--;
            }
            Canvases[j + 1] = c;
        }
    }
}
