using System.Globalization;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Game.State;

namespace Kerbside.Game.Cameras;

/// <summary>
/// A paint button: its object is named after a colour number (0 to 13), and a press gives the chosen vehicle's
/// ("CarID") paint material that colour. Nothing is stored; the colour lasts while the material is loaded.
/// </summary>
public sealed class ChangeMaterials : Component
{
    public const int ColourCount = 14;

    /// <summary>Paint material of each vehicle, by vehicle number.</summary>
    public Material?[] materials = [];
    /// <summary>Colours by colour number; at least 14.</summary>
    public Color[] newcolor = [];

    public void changeCol()
    {
        int v = Engine.Preferences.GetInt(PrefKeys.CarID);
        for (int i = 0; i < ColourCount; i++)
        {
            if (Object.Name != i.ToString(CultureInfo.InvariantCulture)) continue;
            // A number past either list is a scene set-up error; the press then changes nothing.
            if ((uint)v < (uint)materials.Length && i < newcolor.Length && materials[v] is { } m) m.Color = newcolor[i];
        }
    }
}
