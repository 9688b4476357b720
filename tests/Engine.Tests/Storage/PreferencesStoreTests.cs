/*
 * Tests PreferencesStore, a set of named ints kept in one JSON file, and then where a host puts
 * that file. NewStore builds a store on the same folder each time, so a value read from a new
 * store must have come from disk, as in a later run of the game. All stores of a test share one
 * MemoryLog, which lets the tests check what was reported and at which level. Damaged files,
 * leftover temps and a read-only disk must never stop a store from opening.
 */
using System.Text;
using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Storage;

namespace Glimtide.Engine.Tests.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _dir.Dispose();

    private PreferencesStore NewStore() => new(_dir.Path, _log);

    private string FilePath => _dir.File(PreferencesStore.FileName);

    [Fact]
    public void Setting_a_value_it_already_holds_writes_nothing()
    {
        var store = NewStore();
        store.SetInt("volume", 40);
        // Removing the file behind the store's back makes a write visible: the file comes back
        // only if the store saves. Setting 40 again must not bring it back, while 41 must.
        File.Delete(FilePath);
        store.SetInt("volume", 40);
        Assert.False(File.Exists(FilePath));
        store.SetInt("volume", 41);
        Assert.Equal(41, NewStore().GetInt("volume"));
    }

    [Fact]
    public void Values_survive_into_a_new_store()
    {
        var store = NewStore();
        Assert.False(store.HasKey("sound"));
        Assert.Equal(0, store.GetInt("sound"));
        Assert.Equal(-1, store.GetInt("sound", -1));

        store.SetInt("sound", 1);
        // Keys are case-sensitive, so "Sound" and "sound" hold separate values.
        store.SetInt("Sound", int.MinValue);
        store.SetInt("best", int.MaxValue);
        store.SetInt("gone", 3);
        store.DeleteKey("gone");
        // Deleting a key that doesn't exist is allowed and, as the empty log below shows, not
        // reported.
        store.DeleteKey("never-there");

        var fresh = NewStore();
        Assert.True(fresh.HasKey("sound"));
        Assert.Equal(1, fresh.GetInt("sound", -1));
        Assert.Equal(int.MinValue, fresh.GetInt("Sound"));
        Assert.Equal(int.MaxValue, fresh.GetInt("best"));
        Assert.False(fresh.HasKey("gone"));
        Assert.Equal(7, fresh.GetInt("gone", 7));

        fresh.DeleteAll();
        Assert.False(NewStore().HasKey("sound"));
        // Ordinary use logs nothing, not even the first start without a file.
        Assert.Empty(_log.Entries);
        Assert.Equal([PreferencesStore.FileName], _dir.Names());
    }

    /// <summary>
    /// Maps each case name to file bytes, so that test names stay readable. The oversized case is
    /// well-formed JSON padded with spaces to 7 bytes over MaxFileBytes, so its size alone is the
    /// reason to refuse it.
    /// </summary>
    private static byte[] UnreadableContent(string what) => what switch
    {
        "empty" => [],
        "truncated" => """{"sound":1,"be"""u8.ToArray(),
        "not json" => "sound=1"u8.ToArray(),
        "wrong type" => """{"sound":"on"}"""u8.ToArray(),
        "not an object" => "[1]"u8.ToArray(),
        "null" => "null"u8.ToArray(),
        "oversized" => Encoding.ASCII.GetBytes("{\"a\":1" + new string(' ', (int)PreferencesStore.MaxFileBytes) + "}"),
        _ => throw new ArgumentOutOfRangeException(nameof(what)),
    };

    [Theory]
    [InlineData("empty")]
    [InlineData("truncated")]
    [InlineData("not json")]
    [InlineData("wrong type")]
    [InlineData("not an object")]
    [InlineData("null")]
    [InlineData("oversized")]
    public void An_unreadable_file_is_moved_aside_and_the_store_starts_empty(string what)
    {
        var content = UnreadableContent(what);
        File.WriteAllBytes(FilePath, content);

        var store = NewStore();
        Assert.False(store.HasKey("sound"), what);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("unreadable"));
        // The folder holds just the moved file, so opening a store doesn't create a fresh
        // preferences file by itself.
        var aside = Assert.Single(Directory.GetFiles(_dir.Path));
        Assert.StartsWith(PreferencesStore.FileName + ".corrupt-", Path.GetFileName(aside));
        Assert.Equal(content, File.ReadAllBytes(aside));

        // Saving works again after the bad file is out of the way, and the aside keeps its bytes
        // for later inspection.
        store.SetInt("sound", 2);
        Assert.Equal(2, NewStore().GetInt("sound"));
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_leftover_temp_file_is_removed_and_the_values_still_load()
    {
        NewStore().SetInt("music", 4);
        // Looks like a write that was cut off halfway; the complete file beside it has to win.
        File.WriteAllText(FilePath + ".tmp", "{\"mus");

        Assert.Equal(4, NewStore().GetInt("music"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("temporary"));
    }

    [SkippableFact]
    public void In_a_read_only_folder_with_a_leftover_temp_the_values_load_and_a_failed_write_keeps_them_in_memory()
    {
        using var disk = SmallDisk.TryMount(out var why);
        Skip.If(disk == null, why);
        new PreferencesStore(disk.Path, _log).SetInt("a", 1);
        var file = Path.Combine(disk.Path, PreferencesStore.FileName);
        File.WriteAllText(AtomicFile.TempPathOf(file), "{\"a");
        disk.MakeReadOnly();

        // The leftover can't be deleted here. That costs a warning, but the values must load all
        // the same.
        var store = new PreferencesStore(disk.Path, _log);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("leftover"));

        // The failed save is logged as an error and not thrown. This store goes on with 2, while a
        // new store still reads 1 from disk.
        store.SetInt("a", 2);
        Assert.Equal(2, store.GetInt("a"));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not write"));
        Assert.Equal(1, new PreferencesStore(disk.Path, _log).GetInt("a"));
    }

    [Fact]
    public void A_folder_where_the_temp_file_went_does_not_block_writes()
    {
        NewStore().SetInt("a", 1);
        Directory.CreateDirectory(FilePath + ".tmp");

        var store = NewStore();
        store.SetInt("a", 2);
        // Neither opening the store nor saving may warn about the folder in the way; information
        // lines are allowed.
        Assert.DoesNotContain(_log.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(2, NewStore().GetInt("a"));
    }
}

public sealed class HostFoldersTests
{
    [Fact]
    public void Preferences_live_in_the_config_folder_when_there_is_one_and_the_records_stay_in_the_data_folder()
    {
        using var data = new TempFolder();
        using var config = new TempFolder();
        // This folder isn't there yet, so the host or its store has to create it for the check on
        // the file below to pass.
        var configDir = Path.Combine(config.Path, "nested");
        using (var host = new Glimtide.Engine.Hosting.HeadlessHost(new Glimtide.Engine.Hosting.HostOptions
        {
            DataDirectory = data.Path,
            ConfigDirectory = configDir,
            CacheDirectory = Path.Combine(config.Path, "cache"),
            LogToStderr = false,
        }))
        {
            // Gives the store something to save, so that the file's place can be checked once the
            // host is closed.
            host.Prefs.SetInt("volume", 3);
            Assert.Equal(data.Path, Path.GetDirectoryName(host.SaveGames.PathOf("BlockData")));
            Assert.Equal(configDir, host.App.ConfigPath);
            Assert.Equal(Path.Combine(config.Path, "cache"), host.App.CachePath);
        }
        Assert.True(File.Exists(Path.Combine(configDir, Glimtide.Engine.Storage.PreferencesStore.FileName)));
        Assert.False(File.Exists(data.File(Glimtide.Engine.Storage.PreferencesStore.FileName)));
    }
}
