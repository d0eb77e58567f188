namespace Kerbside.Game.Services;

/// <summary>Settings shared by the whole game; <see cref="isChinesization"/> picks the text table's language.</summary>
public sealed class CommonConst : Singleton2<CommonConst>
{
    private bool _chinese = true;

    private CommonConst() { }

    /// <summary>True for the Chinese texts (the first column of the text table), false for English.</summary>
    public bool isChinesization
    {
        get => _chinese;
        set
        {
            if (_chinese == value) return;
            _chinese = value;
            TextVersion++;
            LocalTextBase.RefreshAll();
        }
    }

    /// <summary>Counts language changes, so texts composed in code know when to write themselves again.</summary>
    public int TextVersion { get; private set; }
}
