/*
 * Checks how option values move between defaults, unsaved changes and stored preferences. A test
 * opens Options over a set of defaults, changes values, then opens a second instance to see what a
 * restart would read back. Stored keys are the prefix "Options.V3." followed by the option's name,
 * so tests can look into Preferences directly. Dispose deletes the preferences before the host
 * that was set up for them is gone.
 */
using Tellimo.Engine;
using Tellimo.Engine.Storage;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Framework;

public sealed class OptionsTests : IDisposable
{
    readonly EngineHost host = new(new EngineOptions { HomeDirectory = Directory.CreateTempSubdirectory().FullName });

    /// <summary>
    /// After the key come the default, the lowest and the highest value: TargetFPS is 60 within 30
    /// to 240. Each call builds new data, so no two instances share it.
    /// </summary>
    static OptionsData Defaults() =>
        new([OptionsValue.Ranged("MusicVolume", 0.7f, 0.0001f, 1), new("VSync", true), OptionsValue.Ranged("TargetFPS", 60, 30, 240)]);

    static Options Open(OptionsData? data = null)
    {
        var options = new Options();
        options.Initialize(data ?? Defaults(), persistent: true, "Options.V3.");
        return options;
    }

    [Fact]
    public void A_saved_change_survives_a_reload_and_going_back_to_the_default_removes_the_key()
    {
        var options = Open();
        // The last argument decides whether to save at once; with false, nothing reaches
        // Preferences until SaveChanges.
        options.Set("MusicVolume", 0.5f, false);
        Assert.False(Preferences.HasKey("Options.V3.MusicVolume"));
        options.SaveChanges();
        Assert.Equal(0.5f, Open().GetFloat("MusicVolume"));

        // Saving a value equal to the default removes the key instead of writing 0.7, so the
        // reload below gets its 0.7 from the defaults.
        options.Set("MusicVolume", 0.7f, true);
        Assert.False(Preferences.HasKey("Options.V3.MusicVolume"));
        Assert.Equal(0.7f, Open().GetFloat("MusicVolume"));
    }

    [Fact]
    public void Setting_back_the_current_value_cancels_the_change_and_saving_nothing_raises_nothing()
    {
        var options = Open();
        var saved = 0;
        options.ChangesSaved += () => saved++;
        options.Set("TargetFPS", 30, false);
        Assert.True(options.HasUnsavedChanges);
        // 60 is the value in force before the change to 30, so the pending change is dropped and
        // SaveChanges has nothing to announce.
        options.Set("TargetFPS", 60, false);
        Assert.False(options.HasUnsavedChanges);
        options.SaveChanges();
        Assert.Equal(0, saved);
    }

    [Fact]
    public void A_value_of_the_wrong_type_is_refused_and_a_bool_stored_as_two_reads_false()
    {
        var options = Open();
        // A bool offered to an integer option is ignored even with saving requested: 60 stays and
        // nothing is marked dirty.
        options.Set("TargetFPS", true, true);
        Assert.Equal(60, options.GetInt("TargetFPS"));
        Assert.False(options.IsDirty("TargetFPS"));

        // Written past Options, straight into storage. The default is true, so reading false shows
        // that the 2 was interpreted and not replaced by the default.
        Preferences.SetInt("Options.V3.VSync", 2);
        Assert.False(Open().GetBool("VSync"));
    }

    [Fact]
    public void An_unknown_key_is_filed_under_the_key_it_was_set_with()
    {
        var options = Open();
        options.Set("Brand new", 3, false);
        Assert.True(options.IsDirty("Brand new"));
        Assert.Equal(3, options.GetInt("Brand new"));
    }

    [Fact]
    public void Music_at_one_half_confirmed_is_minus_six_decibels_and_survives_a_restart()
    {
        var defaults = new GlobalSettings
        {
            Agent = new AgentSettings([]),
            Map = new MapSettings([]),
            Network = new NetworkSettings
            {
                Regions = [],
                QueueName = "q",
                ApplicationId = "a",
                AppVersion = "1",
            },
            DefaultOptions = new OptionsData(Tellimo.Shooter.Content.VarnholtDefaults.Options),
        };
        var settings = new RuntimeSettings();
        settings.Initialize(defaults.Copy());
        settings.MusicVolume = 0.5f;
        settings.Options.SaveChanges();
        SceneAudioVolumes.Apply(settings);
        // Half amplitude is 20 * log10(0.5), about -6.02 dB, compared here to two decimals.
        Assert.Equal(-6.02f, Tellimo.Engine.Audio.AudioMixer.Music.VolumeDb, 2);

        var restarted = new RuntimeSettings();
        restarted.Initialize(defaults.Copy());
        Assert.Equal(0.5f, restarted.MusicVolume);
        // This relies on the shipped default for music being 0.7; with another default the key
        // would remain.
        restarted.MusicVolume = 0.7f;
        restarted.Options.SaveChanges();
        Assert.False(Preferences.HasKey("Options.V3.MusicVolume"));
    }

    public void Dispose()
    {
        Preferences.DeleteAll();
        host.Dispose();
        StaticState.ResetAll();
    }
}
