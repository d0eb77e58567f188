using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Services;

/// <summary>
/// A text object whose fixed label comes from the text table: looked up when created and written again in the
/// other language whenever the player switches.
/// </summary>
public abstract class LocalTextBase : Component
{
    private static readonly List<LocalTextBase> Live = new();

    /// <summary>The scene number of the table this label is listed under (0 front end, 1 gameplay).</summary>
    public int scenceID;

    /// <summary>The name looked up, taken when the component is created.</summary>
    public string? TextName { get; private set; }

    private string _builtIn = "";

    /// <summary>Writes every live label again in the chosen language.</summary>
    public static void RefreshAll()
    {
        // Engines that tests run side by side share the list, hence the lock; the game has one main thread.
        lock (Live)
        {
            for (int i = 0; i < Live.Count; i++) Live[i].Apply();
        }
    }

    /// <summary>The name this kind of label looks up in the table.</summary>
    protected abstract string NameToLookUp(UIText text);

    protected override void OnCreate()
    {
        if (GetComponent<UIText>() is not { } text) return;
        _builtIn = text.Text;
        TextName = NameToLookUp(text);
        lock (Live) Live.Add(this);
        Apply();
    }

    protected override void OnDestroy()
    {
        lock (Live) Live.Remove(this);
    }

    private void Apply()
    {
        if (TextName == null || GetComponent<UIText>() is not { } text) return;
        text.Text = JsonDataManager.Instance.Localize(TextName, scenceID) ?? _builtIn;
    }
}
