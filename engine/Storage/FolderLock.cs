namespace Kerbside.Engine.Storage;

/// <summary>
/// The lock file that keeps a second game process off a data folder. Only a lock held by another process is read
/// as "another game is running"; a folder that cannot be written at all is a different matter and is told apart.
/// </summary>
internal static class FolderLock
{
    // errno of a lock already held, as .NET reports it (EWOULDBLOCK on Linux and on macOS), and Windows' sharing violation.
    private const int LinuxWouldBlock = 11;
    private const int MacWouldBlock = 35;
    private const int WindowsSharingViolation = unchecked((int)0x80070020);

    /// <summary>
    /// Takes the folder's lock. Returns the open lock file, or null with <paramref name="problem"/> saying why the
    /// folder cannot be written; throws <see cref="StoreLockedException"/> only when another process holds the lock.
    /// </summary>
    public static FileStream? Take(string folder, out string? problem)
    {
        problem = null;
        var path = Path.Combine(folder, PreferenceStore.LockFileName);
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            throw new StoreLockedException(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder {folder} cannot be written ({e.Message})";
        }
        // An existing lock file in a folder we cannot write to may still be held by a copy that can.
        if (!File.Exists(path)) return null;
        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            throw new StoreLockedException(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool HeldElsewhere(IOException e) =>
        e.HResult is LinuxWouldBlock or MacWouldBlock or WindowsSharingViolation && e is not FileNotFoundException and not DirectoryNotFoundException;
}
