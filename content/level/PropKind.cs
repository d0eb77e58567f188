namespace Kerbside.Content.Level;

/// <summary>The knock-over props a level can stand along its roads.</summary>
public enum PropKind
{
    Cone,
    Barrier,
    Bin,
}
