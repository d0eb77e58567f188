/*
 * Checks that SettingsStore writes a changed setting to its JSON file within the call, keeps keys
 * it does not know, and copes with damaged files and folders it cannot write. Opening a second
 * store on the same folder shows what reached the disk; the store needs no saving or closing step.
 */
using System.Text.Json.Nodes;
using Kerbside.Engine.Diagnostics;
using Kerbside.Engine.Storage;

namespace Kerbside.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kerbside-settings-").FullName;
    private readonly Log _log = new() { WriteToConsole = false };

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, SettingsStore.FileName);

    [Fact]
    public void A_change_is_on_disk_at_once_and_keys_of_a_later_version_are_kept()
    {
        File.WriteAllText(FilePath, """{"language":"zh","video":{"vsync":true,"scale":1.5}}""");
        var store = new SettingsStore(_log, _dir);
        Assert.Equal("zh", store.GetString("language"));
        // The key exists but holds an object, and GetString answers null for anything that is not
        // a string.
        Assert.Null(store.GetString("video"));

        store.SetString("language", "en");

        var again = new SettingsStore(_log, _dir);
        Assert.Equal("en", again.GetString("language"));
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("""{"vsync":true,"scale":1.5}"""), again.Get("video")));
        // The settings file must be alone in the folder: no temporary or set-aside file may remain
        // after a write.
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// The first text is cut off; the second is valid JSON, but its root is an array and not an
    /// object.
    /// </summary>
    [Theory]
    [InlineData("{\"language\": ")]
    [InlineData("[\"zh\"]")]
    public void A_damaged_file_is_set_aside_with_a_log_line_and_the_defaults_are_used(string damaged)
    {
        File.WriteAllText(FilePath, damaged);
        var lines = _log.Capture();

        var store = new SettingsStore(_log, _dir);
        Assert.Null(store.GetString("language"));
        var aside = Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(lines, l => l.Contains("damaged") && l.Contains(aside));

        // Writing must work again once the damaged file is out of the way.
        store.SetString("language", "zh");
        Assert.Equal("zh", new SettingsStore(_log, _dir).GetString("language"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_the_setting_for_the_run()
    {
        // A plain file where the folder should be makes writing fail for any user, whereas file
        // permissions would not stop an administrator.
        var blocked = Path.Combine(_dir, "file-not-folder");
        File.WriteAllText(blocked, "");
        var lines = _log.Capture();
        var store = new SettingsStore(_log, blocked);

        // False says that the value did not reach the disk, yet it is still held in memory.
        Assert.False(store.Set("language", JsonValue.Create("en")));
        Assert.Equal("en", store.GetString("language"));
        Assert.Contains(lines, l => l.Contains("Could not save the settings"));
    }
}
