namespace Kerbside.Content.Town;

/// <summary>What fills a town block.</summary>
public enum BlockKind
{
    Downtown,
    Shops,
    Houses,
    Industrial,
    Park,
    Plaza,
}
