namespace Kerbside.Content.Course;

/// <summary>The knock-over props a level can stand along its roads.</summary>
public enum PropKind
{
    Cone,
    Barrier,
    Bin,
}
