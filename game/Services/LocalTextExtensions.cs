using Kerbside.Engine.UI;

namespace Kerbside.Game.Services;

/// <summary>Gives built labels and buttons their text from the text table: the text they were built with is the name looked up.</summary>
public static class LocalTextExtensions
{
    /// <summary>Adds a <see cref="LocalText2"/> for the table of scene <paramref name="scenceID"/>.</summary>
    public static UIText Localized(this UIText text, int scenceID)
    {
        text.Object.AddComponent(new LocalText2 { scenceID = scenceID });
        return text;
    }

    /// <summary>Localizes the label of a button built with a caption.</summary>
    public static UIButton Localized(this UIButton button, int scenceID)
    {
        button.Object.GetComponentInChildren<UIText>(includeInactive: true)?.Localized(scenceID);
        return button;
    }
}
