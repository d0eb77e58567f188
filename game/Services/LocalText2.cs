using System.Text;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Services;

/// <summary>
/// A label whose text is the table's text under the text it shows when created; every such text is also noted in
/// <see cref="log"/>, one a line, to list the labels a run met.
/// </summary>
public sealed class LocalText2 : LocalTextBase
{
    /// <summary>Keeps the newest part of the list once it grows past this many characters.</summary>
    private const int LogLimit = 64 * 1024;

    public static readonly StringBuilder log = new();

    protected override string NameToLookUp(UIText text)
    {
        var name = text.Text;
        if (log.Length > LogLimit) log.Remove(0, log.Length - LogLimit / 2);
        log.Append(name).Append('\n');
        return name;
    }
}
