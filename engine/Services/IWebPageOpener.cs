namespace Kerbside.Engine.Services;

/// <summary>Opens a web address in the system's browser.</summary>
public interface IWebPageOpener
{
    /// <summary>Asks the system to open an http or https address; false when it could not be handed over.</summary>
    bool Open(string address);
}
