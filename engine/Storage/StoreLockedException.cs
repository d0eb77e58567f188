namespace Kerbside.Engine.Storage;

/// <summary>Thrown when another game process already holds the data folder.</summary>
public sealed class StoreLockedException(string folder)
    : Exception($"Another Kerbside is already running with the data folder {folder}; close it first (or start this one with --data-dir DIR).")
{
    public string Folder { get; } = folder;
}
