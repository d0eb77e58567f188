/*
 * Holds fixed red, green and blue values between 0 and 1 for the town's ground, building parts,
 * ramps and cars. Single fields give one colour for one use, while the arrays give a set of
 * variants to pick from by index. Nothing is computed here, so a change of value reaches whatever
 * reads the field.
 */
using Kerbside.Engine.Rendering;

namespace Kerbside.Content.Town;

/// <summary>The town's colours.</summary>
internal static class TownPalette
{
    public static readonly Color Paint = new(0.93f, 0.92f, 0.86f);
    public static readonly Color CentrePaint = new(0.95f, 0.78f, 0.2f);
    public static readonly Color Pavement = new(0.66f, 0.65f, 0.62f);
    /// <summary>
    /// About 0.88 of Pavement in each channel, so the two read as one material in two shades;
    /// change them together.
    /// </summary>
    public static readonly Color PavementDark = new(0.58f, 0.57f, 0.55f);
    public static readonly Color Kerb = new(0.78f, 0.77f, 0.74f);
    public static readonly Color Paving = new(0.6f, 0.57f, 0.52f);
    /// <summary>
    /// Roughly 0.8 of Paving (0.6 becomes 0.48), dark enough to show as a line between slabs.
    /// </summary>
    public static readonly Color PavingJoint = new(0.48f, 0.46f, 0.43f);
    public static readonly Color Gravel = new(0.7f, 0.62f, 0.48f);
    public static readonly Color Water = new(0.22f, 0.42f, 0.58f);
    public static readonly Color Hedge = new(0.2f, 0.4f, 0.16f);
    public static readonly Color Lawn = new(0.36f, 0.55f, 0.22f);
    public static readonly Color Glass = new(0.16f, 0.22f, 0.3f);
    public static readonly Color GlassLight = new(0.35f, 0.48f, 0.58f);
    public static readonly Color Frame = new(0.3f, 0.3f, 0.32f);
    public static readonly Color Roof = new(0.36f, 0.36f, 0.38f);
    public static readonly Color Tile = new(0.62f, 0.27f, 0.2f);
    /// <summary>
    /// Not an even darkening of Tile: red drops by 0.2, green by 0.05 and blue stays the same.
    /// </summary>
    public static readonly Color TileDark = new(0.42f, 0.22f, 0.2f);
    public static readonly Color Concrete = new(0.52f, 0.52f, 0.5f);
    public static readonly Color Wall = new(0.5f, 0.5f, 0.5f);
    public static readonly Color RampSide = new(0.95f, 0.75f, 0.1f);
    public static readonly Color RampTop = new(0.32f, 0.32f, 0.34f);

    /// <summary>
    /// The readonly keyword protects only the array reference here and in the arrays below; writing
    /// to an entry would change it for all readers.
    /// </summary>
    public static readonly Color[] Towers =
    [
        new(0.55f, 0.6f, 0.66f), new(0.7f, 0.68f, 0.62f), new(0.42f, 0.5f, 0.58f), new(0.78f, 0.76f, 0.72f), new(0.5f, 0.46f, 0.44f),
    ];

    public static readonly Color[] Shops =
    [
        new(0.78f, 0.55f, 0.4f), new(0.85f, 0.8f, 0.65f), new(0.6f, 0.68f, 0.72f), new(0.72f, 0.45f, 0.38f),
        new(0.88f, 0.86f, 0.8f), new(0.55f, 0.62f, 0.5f), new(0.8f, 0.7f, 0.5f),
    ];

    public static readonly Color[] Awnings =
    [
        new(0.75f, 0.15f, 0.15f), new(0.15f, 0.45f, 0.3f), new(0.2f, 0.3f, 0.6f), new(0.85f, 0.55f, 0.1f),
    ];

    public static readonly Color[] Houses =
    [
        new(0.92f, 0.88f, 0.78f), new(0.85f, 0.78f, 0.62f), new(0.7f, 0.5f, 0.4f), new(0.9f, 0.9f, 0.88f), new(0.75f, 0.8f, 0.72f),
    ];

    public static readonly Color[] Sheds =
    [
        new(0.6f, 0.62f, 0.65f), new(0.45f, 0.52f, 0.6f), new(0.65f, 0.58f, 0.48f),
    ];

    /// <summary>
    /// The order matters to code that keeps an index: inserting a paint shifts the colours after
    /// it.
    /// </summary>
    public static readonly Color[] CarPaints =
    [
        new(0.8f, 0.12f, 0.1f), new(0.12f, 0.25f, 0.6f), new(0.9f, 0.9f, 0.9f), new(0.1f, 0.1f, 0.12f), new(0.55f, 0.57f, 0.6f),
        new(0.15f, 0.45f, 0.25f), new(0.9f, 0.7f, 0.15f), new(0.45f, 0.2f, 0.4f),
    ];
}
