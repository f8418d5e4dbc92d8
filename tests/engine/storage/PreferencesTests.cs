/*
 * Checks that PreferenceStore keeps typed values in a JSON file that several stores may share, and
 * how the engine picks the file's place. Two stores on one path stand for two processes: each
 * loads when constructed, and Save merges its own changes into what the file then holds. Saved
 * results are read through a new store, so they come from disk and not from memory. The last two
 * tests change the home variable, which belongs to the whole process, so they restore it in
 * finally blocks.
 */
using Tellimo.Engine.Storage;

namespace Tellimo.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    readonly TempFolder folder = new();
    string FilePath => folder.File("preferences.json");

    public void Dispose()
    {
        StaticState.ResetAll();
        folder.Dispose();
    }

    [Fact]
    public void Typed_values_survive_a_save_and_a_fresh_load()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("QX_SoundOn", 0);
        store.SetFloat("Options.V3.MusicVolume", 0.1f);
        // JSON has no number for infinity, so the store needs its own way to write it.
        store.SetFloat("Odd", float.PositiveInfinity);
        store.SetString("Name", "Zoë \"quoted\"\n");
        Assert.True(store.Save());

        var again = new PreferenceStore(FilePath);
        // The fallback differs from the stored 0, so a lost key would show up as 1.
        Assert.Equal(0, again.GetInt("QX_SoundOn", 1));
        Assert.Equal(0.1f, again.GetFloat("Options.V3.MusicVolume"));
        Assert.Equal(float.PositiveInfinity, again.GetFloat("Odd"));
        Assert.Equal("Zoë \"quoted\"\n", again.GetString("Name"));
        Assert.Equal(7, again.GetInt("Name", 7)); // a text is not an integer
        Assert.Equal(0f, again.GetFloat("QX_SoundOn", 5)); // an integer reads as a float
        Assert.False(again.HasKey("Missing"));
    }

    [Fact]
    public void Two_processes_that_change_different_keys_both_keep_their_changes()
    {
        var seed = new PreferenceStore(FilePath);
        seed.SetInt("Shared", 1);
        seed.Save();

        var a = new PreferenceStore(FilePath);
        var b = new PreferenceStore(FilePath);
        a.SetFloat("MusicVolume", 0.5f);
        b.SetString("Region", "eu");
        b.SetInt("Shared", 2);
        Assert.True(a.Save());
        // b loaded before a saved and has never seen MusicVolume. Writing b's memory whole would
        // drop it, so the save must bring over just the keys b changed.
        Assert.True(b.Save());
        a.SetInt("Shared", 3); // the same key changed by both: the last saver wins
        Assert.True(a.Save());

        var reader = new PreferenceStore(FilePath);
        Assert.Equal(0.5f, reader.GetFloat("MusicVolume"));
        Assert.Equal("eu", reader.GetString("Region"));
        Assert.Equal(3, reader.GetInt("Shared"));
        Assert.Equal("eu", a.GetString("Region")); // a save also brings in the other's keys
    }

    [Fact]
    public void Saves_racing_from_two_threads_lose_no_key()
    {
        void Writer(string prefix)
        {
            // Each thread has its own store, so the file is what they share. If reading, merging
            // and writing were not one locked unit, a save could overwrite a key the other had
            // just added; 2 * 40 distinct keys must remain.
            var store = new PreferenceStore(FilePath);
            for (var i = 0; i < 40; i++)
            {
                store.SetInt($"{prefix}{i}", i);
                Assert.True(store.Save());
            }
        }
        Parallel.Invoke(() => Writer("a"), () => Writer("b"));
        var keys = new PreferenceStore(FilePath).Keys;
        Assert.Equal(80, keys.Count);
        // A .corrupt- name would mean that one thread had read a half-written file.
        Assert.DoesNotContain(folder.Names(), n => n.Contains(AtomicFile.TempMarker) || n.Contains(".corrupt-"));
    }

    [Fact]
    public void A_deletion_reaches_the_file_and_is_not_undone_by_another_process()
    {
        var seed = new PreferenceStore(FilePath);
        seed.SetInt("access_token_copy", 1);
        seed.SetInt("Keep", 1);
        seed.Save();

        var a = new PreferenceStore(FilePath);
        var b = new PreferenceStore(FilePath); // still has the key in memory
        a.DeleteKey("access_token_copy");
        a.Save();
        // b changes an unrelated key. Its save must not write back the deleted key it still
        // remembers, because b never changed that one, and must drop it from memory as well.
        b.SetInt("Other", 2);
        b.Save();

        var reader = new PreferenceStore(FilePath);
        Assert.False(reader.HasKey("access_token_copy"));
        Assert.False(b.HasKey("access_token_copy"));
        Assert.Equal(1, reader.GetInt("Keep"));

        b.DeleteAll();
        // Set after DeleteAll, so it survives; Keep and Other, already on disk, must go.
        b.SetInt("After", 1);
        b.Save();
        Assert.Equal(["After"], new PreferenceStore(FilePath).Keys);
    }

    [Fact]
    public void A_corrupt_file_is_set_aside_with_a_warning_and_nothing_else_is_lost()
    {
        File.WriteAllText(FilePath, "{\"format\":1,\"values\":{\"Music\":{\"fl");
        File.WriteAllText(folder.File("other.json"), "untouched");

        // Loading happens in the constructor, so the broken file is set aside before any Save.
        var store = new PreferenceStore(FilePath);
        Assert.Empty(store.Keys);
        var aside = Assert.Single(folder.Names(), n => n.StartsWith("preferences.json.corrupt-", StringComparison.Ordinal));
        Assert.Equal("{\"format\":1,\"values\":{\"Music\":{\"fl", File.ReadAllText(folder.File(aside)));
        Assert.Contains(
            Log.Captured,
            l => l.Level == LogLevel.Warning && l.Text.StartsWith("[Preferences]", StringComparison.Ordinal) && l.Text.Contains(aside)
        );
        Assert.Equal("untouched", File.ReadAllText(folder.File("other.json")));

        store.SetInt("Fresh", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new PreferenceStore(FilePath).GetInt("Fresh"));

        // A file broken by someone else between our load and our save is set aside too; our values are written whole.
        File.WriteAllText(FilePath, "not json");
        // Second alone has changed since the last save, but the file now holds nothing to merge
        // with, so Fresh must be written from memory too.
        store.SetInt("Second", 2);
        Assert.True(store.Save());
        var reader = new PreferenceStore(FilePath);
        Assert.Equal((1, 2), (reader.GetInt("Fresh"), reader.GetInt("Second")));
        // Each broken file gets a name of its own; the second must not replace the first.
        Assert.Equal(2, folder.Names().Count(n => n.Contains(".corrupt-")));
    }

    [Fact]
    public void A_save_waits_for_the_lock_another_holder_has()
    {
        var store = new PreferenceStore(FilePath) { LockTimeout = TimeSpan.FromMilliseconds(100) };
        store.SetInt("Blocked", 1);
        using (FileLock.Acquire(FilePath, TimeSpan.FromSeconds(1)))
        {
            // A save that times out returns false and does not throw, and the change stays
            // pending, so the next Save can write it.
            Assert.False(store.Save());
            Assert.True(store.IsDirty);
        }
        Assert.True(store.Save());
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void The_engine_saves_preferences_at_shutdown_into_its_home_folder()
    {
        // No Save is called: disposing the host at the end of this block writes the file, so the
        // value is read back after it.
        using (var host = new EngineHost(new EngineOptions { HomeDirectory = folder.Path }))
        {
            Preferences.SetFloat("MusicVolume", 0.5f);
            Assert.Equal(folder.File("preferences.json"), Preferences.Store.FilePath);
        }
        Assert.Equal(0.5f, new PreferenceStore(FilePath).GetFloat("MusicVolume"));

        // Headless with no home folder, nor one in the environment: a store in memory only, so the user's own file
        // is never touched.
        var home = Environment.GetEnvironmentVariable(StorageLocations.HomeVariable);
        // Setting null removes the variable, so no home folder is left to find.
        Environment.SetEnvironmentVariable(StorageLocations.HomeVariable, null);
        try
        {
            using (new EngineHost())
            {
                Assert.Null(Preferences.Store.FilePath);
                Assert.False(Preferences.HasKey("MusicVolume"));
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable(StorageLocations.HomeVariable, home);
        }
    }

    [Fact]
    public void A_home_folder_comes_from_code_then_the_engine_then_the_environment()
    {
        var previous = Environment.GetEnvironmentVariable(StorageLocations.HomeVariable);
        try
        {
            Environment.SetEnvironmentVariable(StorageLocations.HomeVariable, folder.File("env"));
            Assert.Equal(folder.File("env"), StorageLocations.ConfigDirectory);
            // The sources are added from weakest to strongest, and each must win over those
            // already set: environment, engine option, then Override.
            using (new EngineHost(new EngineOptions { HomeDirectory = folder.File("engine") }))
            {
                Assert.Equal(folder.File("engine"), StorageLocations.DataDirectory);
                StorageLocations.Override = folder.File("code");
                Assert.Equal(Path.Combine(folder.File("code"), "preferences.json"), StorageLocations.PreferencesFile);
            }
            // Disposing the host cleared the override, so it does not carry over to a later
            // engine.
            Assert.Null(StorageLocations.Override);
            Environment.SetEnvironmentVariable(StorageLocations.HomeVariable, null);
            if (OperatingSystem.IsLinux())
            {
                // With the home variable gone, Linux falls back to a subfolder of the XDG data
                // folder.
                var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder.File("xdg"));
                Assert.Equal(Path.Combine(folder.File("xdg"), "Tellimo"), StorageLocations.DataDirectory);
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable(StorageLocations.HomeVariable, previous);
        }
    }
}
