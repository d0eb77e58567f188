/*
 * Checks that PreferenceStore keeps integers and floats by key, writes them to one file in a
 * folder, and guards that file against crashes, damage, newer formats and a second process.
 * Disposing a store saves what is pending and frees the folder's lock, so tests close one store
 * before opening the next to see what reached the disk. Failures are brought about by placing odd
 * files in the folder or by throwing from the BeforeRename hook. Captured log lines show how often
 * the player's log would mention a problem.
 */
using System.Diagnostics;
using Kerbside.Engine.Diagnostics;
using Kerbside.Engine.Storage;
using Kerbside.TestSupport;

namespace Kerbside.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kerbside-prefs-").FullName;
    private readonly Log _log = new() { WriteToConsole = false };

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void AbsentKeysReadZeroAndHasKeyTellsAStoredZeroApart()
    {
        // Disposed at the end of the test, before the class's own Dispose deletes the folder.
        using var store = new PreferenceStore(_log, _dir);
        Assert.Equal(0, store.GetInt("Tcoins"));
        Assert.Equal(0f, store.GetFloat("TDistance"));
        Assert.False(store.HasKey("Mode"));
        // GetInt gives 0 both for this and for an absent key, so HasKey is the only way to tell
        // them apart.
        store.SetInt("Mode", 0);
        Assert.True(store.HasKey("Mode"));
        store.SetFloat("ArrivalMinutes4", 0f);
        Assert.True(store.HasKey("ArrivalMinutes4"));
    }

    [Fact]
    public void ASandboxPlaysOnGivenValuesAndLeavesTheSaveAsItWas()
    {
        using (var store = new PreferenceStore(_log, _dir))
        {
            store.SetInt("Tcoins", 100);
            // The values given here replace what the game sees for the time being; the 100 set
            // just before must come back afterwards.
            store.BeginSandbox([new("Tcoins", 5), new("TDistance", 2.5f)]);
            Assert.Equal(5, store.GetInt("Tcoins"));
            Assert.Equal(2.5f, store.GetFloat("TDistance"));
            store.SetInt("Tcoins", 9000);
            store.SetInt("LevelStarAR3", 3);
            Assert.True(store.Save());
            // Reading would throw if there were no file, so by now one exists, written without the
            // sandbox's values.
            Assert.DoesNotContain("9000", File.ReadAllText(store.FilePath!));
            store.EndSandbox();
            // Keys that came into being in the sandbox vanish with it, whether they were given at
            // the start (TDistance) or set later (LevelStarAR3).
            Assert.Equal((100, false, false), (store.GetInt("Tcoins"), store.HasKey("LevelStarAR3"), store.HasKey("TDistance")));
            // Quitting inside a sandbox keeps nothing from it either.
            store.BeginSandbox();
            store.SetInt("Tcoins", 7);
        }
        using var again = new PreferenceStore(_log, _dir);
        Assert.Equal(100, again.GetInt("Tcoins"));
    }

    [Fact]
    public void ValuesSurviveAReopenExactly()
    {
        // Nothing calls Save in this block, so the values reach the file through Dispose.
        using (var store = new PreferenceStore(_log, _dir))
        {
            store.SetInt("Tcoins", int.MaxValue);
            store.SetInt("Neg", -7);
            store.SetFloat("ArrivalSeconds3", 12.345678f);
            // JSON has no number for NaN, so the file must hold it in another form that reads back
            // as NaN.
            store.SetFloat("Odd", float.NaN);
        }
        using var again = new PreferenceStore(_log, _dir);
        Assert.Equal(int.MaxValue, again.GetInt("Tcoins"));
        Assert.Equal(-7, again.GetInt("Neg"));
        Assert.Equal(12.345678f, again.GetFloat("ArrivalSeconds3"));
        Assert.True(float.IsNaN(again.GetFloat("Odd")));
    }

    [Fact]
    public void CrashBetweenTempWriteAndRenameLeavesTheOldFileIntact()
    {
        using (var store = new PreferenceStore(_log, _dir))
        {
            store.SetInt("Tcoins", 500);
        }
        var before = File.ReadAllBytes(Path.Combine(_dir, PreferenceStore.FileName));
        using (var store = new PreferenceStore(_log, _dir))
        {
            store.SetInt("Tcoins", 9999);
            // The hook runs when the temporary file is written but has not yet replaced the save,
            // so throwing here stops the save at that very point.
            store.BeforeRename = _ => throw new IOException("power cut");
            Assert.False(store.Save());
            store.BeforeRename = null;
            // Pretend the process died: drop the lock without saving.
            typeof(PreferenceStore).GetField("_lock", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
                .GetValue(store).As<FileStream>().Dispose();
            Assert.Equal(before, File.ReadAllBytes(Path.Combine(_dir, PreferenceStore.FileName)));
            // Opens only because the first store's lock stream was disposed through reflection
            // above. The field is named in a string, so renaming _lock breaks this test at run
            // time and not at compile time.
            using var reopened = new PreferenceStore(_log, _dir);
            Assert.Equal(500, reopened.GetInt("Tcoins"));
            // Marks the first store as having nothing to save, so that its Dispose does not write
            // 9999 without holding the lock. The value is boxed as a long, which the field's type
            // has to accept.
            typeof(PreferenceStore).GetField("_dirtySince", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
                .SetValue(store, -1L);
        }
    }

    [Fact]
    public void DamagedFileIsSetAsideAndTheGameStartsAfresh()
    {
        // The text breaks off in the middle of the ints object, as a half-written file would.
        File.WriteAllText(Path.Combine(_dir, PreferenceStore.FileName), "{\"format\":\"kerbside-prefs\",\"ints\":{\"Tcoins\":");
        var lines = _log.Capture();
        using var store = new PreferenceStore(_log, _dir);
        Assert.Equal(0, store.GetInt("Tcoins"));
        var aside = Directory.GetFiles(_dir, PreferenceStore.FileName + ".damaged-*");
        Assert.Single(aside);
        Assert.StartsWith("{\"format\"", File.ReadAllText(aside[0]));
        Assert.Contains(lines, l => l.Contains("damaged") && l.Contains(aside[0]));
        store.SetInt("Tcoins", 1);
        Assert.True(store.Save());
    }

    /// <summary>
    /// A save is taken whole or not at all: a good Tcoins beside a bad floats is dropped too. Both
    /// objects and a numeric version are required, extra or repeated names are refused, and
    /// 2147483648 is one more than an int can hold.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":\"kerbside-prefs\",\"version\":1,\"ints\":[1,2],\"floats\":{}}")]
    [InlineData("{\"format\":\"kerbside-prefs\",\"version\":1,\"floats\":{\"TDistance\":3}}")]
    [InlineData("{\"format\":\"kerbside-prefs\",\"version\":1,\"ints\":{\"Tcoins\":7},\"floats\":[1]}")]
    [InlineData("{\"format\":\"kerbside-prefs\",\"version\":\"one\",\"ints\":{\"Tcoins\":7},\"floats\":{}}")]
    [InlineData("{\"format\":\"kerbside-prefs\",\"ints\":{\"Tcoins\":7},\"floats\":{}}")]
    [InlineData("{\"format\":\"kerbside-prefs\",\"version\":1,\"ints\":{\"Tcoins\":2147483648},\"floats\":{}}")]
    [InlineData("{\"format\":\"kerbside-prefs\",\"version\":1,\"ints\":{\"Tcoins\":1.5},\"floats\":{}}")]
    [InlineData("{\"format\":\"kerbside-prefs\",\"version\":1,\"ints\":{\"Tcoins\":null},\"floats\":{}}")]
    [InlineData("{\"format\":\"kerbside-prefs\",\"version\":1,\"ints\":{},\"floats\":{\"TDistance\":\"far\"}}")]
    [InlineData("{\"format\":\"kerbside-prefs\",\"version\":1,\"ints\":{\"Tcoins\":1,\"Tcoins\":2},\"floats\":{}}")]
    [InlineData("{\"format\":\"kerbside-prefs\",\"version\":1,\"ints\":{},\"floats\":{},\"extra\":0}")]
    [InlineData("[{\"format\":\"kerbside-prefs\"}]")]
    [InlineData("")]
    public void EveryFileNotShapedAsASaveIsSetAsideWithALogLine(string text)
    {
        var path = Path.Combine(_dir, PreferenceStore.FileName);
        File.WriteAllText(path, text);
        var lines = _log.Capture();
        using (var store = new PreferenceStore(_log, _dir))
        {
            Assert.Empty(store.Entries());
            // Setting the file aside leaves the path free, so saving still works and there is no
            // problem to report.
            Assert.Null(store.SaveProblem);
            store.SetInt("Tcoins", 200);
        }
        var aside = Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".damaged-*"));
        // The copy keeps the text exactly, even when it is empty.
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Single(lines, l => l.Contains("damaged") && l.Contains(aside));
        using var again = new PreferenceStore(_log, _dir);
        Assert.Equal(200, again.GetInt("Tcoins"));
    }

    [Fact]
    public void AByteOrderMarkIsReadPastAndALeftoverTemporaryFileIsRemoved()
    {
        var path = Path.Combine(_dir, PreferenceStore.FileName);
        File.WriteAllText(path, "{\"format\":\"kerbside-prefs\",\"version\":1,\"ints\":{\"Tcoins\":7},\"floats\":{\"TDistance\":\"Infinity\"}}",
            new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // An interrupted save leaves such a file behind. Opening the store must neither read it in
        // place of the real save nor let it lie.
        File.WriteAllText(path + ".tmp", "{\"format\":");
        using var store = new PreferenceStore(_log, _dir);
        Assert.Equal(7, store.GetInt("Tcoins"));
        // Floats that JSON numbers cannot express stand in the file as strings.
        Assert.Equal(float.PositiveInfinity, store.GetFloat("TDistance"));
        Assert.Empty(Directory.GetFiles(_dir, PreferenceStore.FileName + ".damaged-*"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void AFolderWhereTheSaveShouldBePlaysWithoutSavingInsteadOfRetrying()
    {
        var path = Path.Combine(_dir, PreferenceStore.FileName);
        // A folder at the save's own path can be neither read as a save nor replaced by one, so
        // trying again would not help.
        Directory.CreateDirectory(path);
        var lines = _log.Capture();
        using (var store = new PreferenceStore(_log, _dir))
        {
            Assert.Contains("is a folder", store.SaveProblem);
            store.SetInt("Tcoins", 5);
            for (int i = 0; i < 20; i++) store.Save();
            // The change counts as given up, not pending; otherwise each Save, and the one at
            // exit, would try and log again.
            Assert.False(store.HasUnsavedChanges);
        }
        Assert.True(Directory.Exists(path));
        Assert.Single(lines, l => l.Contains("not saved"));
        Assert.DoesNotContain(lines, l => l.Contains("retry"));
    }

    [Fact]
    public void FailingSavesAreRetriedAFewTimesThenGivenUpAndTheLastOneAtExitPromisesNoRetry()
    {
        var lines = _log.Capture();
        using (var store = new PreferenceStore(_log, _dir))
        {
            store.BeforeRename = _ => throw new IOException("disk full");
            store.SetInt("Tcoins", 1);
            // The three calls past the limit show that a store which has given up stays quiet: the
            // log still has one line about retrying and one about giving up.
            for (int i = 0; i < PreferenceStore.MaxFailedSaves + 3; i++) store.Save();
            Assert.Contains("failed", store.SaveProblem);
            Assert.False(store.HasUnsavedChanges);
        }
        Assert.Single(lines, l => l.Contains("will retry"));
        Assert.Single(lines, l => l.Contains("not saved"));
        // A failed save clears away its own temporary file.
        Assert.False(File.Exists(Path.Combine(_dir, PreferenceStore.FileName + ".tmp")));

        // The list goes on filling as the log is written, so it is emptied to look at the second
        // store alone.
        lines.Clear();
        using (var store = new PreferenceStore(_log, _dir))
        {
            store.SetInt("Tcoins", 2);
            // With no Save call before the block ends, the only attempt is the one in Dispose. No
            // later try can follow it, so its message must speak of loss and not of a retry.
            store.BeforeRename = _ => throw new IOException("disk full");
        }
        var last = Assert.Single(lines);
        Assert.Contains("lost", last);
        Assert.DoesNotContain("retry", last);
    }

    [Fact]
    public void ASaveFromANewerVersionIsNeitherReadNorOverwritten()
    {
        var path = Path.Combine(_dir, PreferenceStore.FileName);
        // Well formed apart from its version, so the number 2 alone decides how it is treated.
        const string newer = "{\"format\":\"kerbside-prefs\",\"version\":2,\"ints\":{\"Tcoins\":5000},\"floats\":{}}";
        File.WriteAllText(path, newer);
        var lines = _log.Capture();
        using (var store = new PreferenceStore(_log, _dir))
        {
            Assert.False(store.HasKey("Tcoins"));
            store.SetInt("Tcoins", 200);
            // Save reports success although the newer file stays as it was; the 200 holds for this
            // run only.
            Assert.True(store.Save());
        }
        Assert.Equal(newer, File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(_dir, PreferenceStore.FileName + ".damaged-*"));
        Assert.Contains(lines, l => l.Contains("newer") && l.Contains(path));
    }

    [Fact]
    public void SecondProcessOnTheSameFolderIsRefused()
    {
        using (var store = new PreferenceStore(_log, _dir))
        {
            // Written when the block ends and read again at the very end, to show that the fight
            // over the lock did no harm to the save.
            store.SetInt("Tcoins", 42);
            // Another handle on the same folder (as a second game would open it) is refused.
            Assert.Throws<StoreLockedException>(() => new PreferenceStore(_log, _dir));
        }
        // A real second process holding the folder's lock (flock(1) takes the same kind of lock).
        var holder = Process.Start(new ProcessStartInfo("flock", new[] { Path.Combine(_dir, PreferenceStore.LockFileName), "sleep", "600" }))!;
        // The test needs the flock program on the path. The try makes sure the holder is killed
        // even if a check fails, since it would otherwise sleep for ten minutes.
        try
        {
            // However long the loaded machine takes to start it, the holder keeps the lock until it is killed.
            Assert.True(Until.Holds(() =>
            {
                // A store that gets in before the holder is closed at once, because flock waits
                // for the lock and could not take it while this one was open.
                try { new PreferenceStore(_log, _dir).Dispose(); return false; }
                catch (StoreLockedException) { return true; }
            }), "the second process never took the lock");
            var e = Assert.Throws<StoreLockedException>(() => new PreferenceStore(_log, _dir));
            Assert.Contains("already running", e.Message);
        }
        finally
        {
            // The sleep started by flock inherits the open lock file, so killing flock alone could
            // leave the folder locked.
            holder.Kill(entireProcessTree: true);
            holder.WaitForExit();
        }
        PreferenceStore? afterwards = null;
        // The lock may outlive the kill for a moment, so opening is tried until it works. The
        // result is ignored here because the null check below catches a timeout.
        Until.Holds(() =>
        {
            try { afterwards = new PreferenceStore(_log, _dir); return true; }
            catch (StoreLockedException) { return false; }
        });
        using (afterwards)
        {
            Assert.NotNull(afterwards);
            Assert.Equal(42, afterwards.GetInt("Tcoins"));
        }
    }
}

internal static class CastExtensions
{
    /// <summary>
    /// Lets a cast stand at the end of a call chain. Unlike the as operator it throws on an object
    /// of another type; null passes through when T is a reference type.
    /// </summary>
    public static T As<T>(this object? o) => (T)o!;
}
