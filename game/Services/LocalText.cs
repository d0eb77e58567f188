using Kerbside.Engine.UI;

namespace Kerbside.Game.Services;

/// <summary>A label whose text is the table's text under its object's name.</summary>
public sealed class LocalText : LocalTextBase
{
    protected override string NameToLookUp(UIText text) => Name;
}
