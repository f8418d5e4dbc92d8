/*
 * Checks that bad values in the stored preferences do not reach the game. The first test stores
 * single values that are out of range or of the wrong kind and reads them back through Options.
 * The second takes the bytes from GoodFile, lets Mutations damage them, and boots the whole
 * shooter to its menu on each damaged file.
 */
using System.Diagnostics;
using System.Text.Json;
using CsCheck;
using Tellimo.Engine;
using Tellimo.Engine.Storage;
using Tellimo.Engine.Testing;
using Tellimo.Shooter.Content;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.UI;
using Tellimo.Tests.Mutation;

namespace Tellimo.Shooter.Tests.Framework;

/// <summary>Options, profiles and touch layouts as stored on disk, damaged: the menu still opens on sound values.</summary>
public sealed class StoredFilesTests
{
    [Fact]
    public void Stored_options_outside_their_range_or_of_another_kind_give_way_to_the_defaults()
    {
        using var host = new EngineHost(new EngineOptions { HomeDirectory = Directory.CreateTempSubdirectory().FullName });
        Log.WriteToConsole = false;
        string Key(string name) => RuntimeSettings.Prefix + name;
        // The first three values have the right kind but lie outside their range; the text for
        // vsync and the number for the region are of the wrong kind. The aim sensitivity is the
        // one sound value, there to show that not everything is reset.
        Preferences.SetFloat(Key(RuntimeSettings.KEY_MUSIC_VOLUME), 1e30f);
        Preferences.SetFloat(Key(RuntimeSettings.KEY_SENSITIVITY), -4);
        Preferences.SetInt(Key(RuntimeSettings.KEY_TARGET_FPS), 100_000);
        Preferences.SetString(Key(RuntimeSettings.KEY_VSYNC), "yes");
        Preferences.SetInt(Key(RuntimeSettings.KEY_REGION), 5);
        Preferences.SetFloat(Key(RuntimeSettings.KEY_AIM_SENSITIVITY), 1.2f);

        // Options are initialized after the values are stored, because that is when stored values
        // are weighed against the defaults.
        var options = new Options();
        options.Initialize(new OptionsData(VarnholtDefaults.Options), persistent: true, RuntimeSettings.Prefix);

        Assert.Equal(0.7f, options.GetFloat(RuntimeSettings.KEY_MUSIC_VOLUME));
        Assert.Equal(1.5f, options.GetFloat(RuntimeSettings.KEY_SENSITIVITY));
        Assert.Equal(60, options.GetInt(RuntimeSettings.KEY_TARGET_FPS));
        Assert.True(options.GetBool(RuntimeSettings.KEY_VSYNC));
        Assert.Equal("local", options.GetString(RuntimeSettings.KEY_REGION));
        // A stored value inside its range is the player's and stays.
        Assert.Equal(1.2f, options.GetFloat(RuntimeSettings.KEY_AIM_SENSITIVITY));
        // Falling back is not silent: a warning names the key whose value was dropped.
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Warning && l.Text.Contains(RuntimeSettings.KEY_MUSIC_VOLUME));
    }

    /// <summary>A preferences file as the game writes it: a profile, changed options and a moved touch control.</summary>
    static byte[] GoodFile()
    {
        var folder = Directory.CreateTempSubdirectory().FullName;
        var store = new PreferenceStore(Path.Combine(folder, "preferences.json"));
        store.SetString(
            PlayerService.KeyPrefix + "U",
            """{"_userID":"U","_nickname":"Kestrel","_agentID":"Agent.Warden","_avatar":"","_velmarID":"","_isLocked":false,"_lastProcessID":0}"""
        );
        store.SetFloat(RuntimeSettings.Prefix + RuntimeSettings.KEY_MUSIC_VOLUME, 0.5f);
        store.SetInt(RuntimeSettings.Prefix + RuntimeSettings.KEY_TARGET_FPS, 120);
        store.SetString(ControlLayoutKeys.ActiveLayoutKey, "Layout2");
        store.SetFloat(ControlLayoutKeys.Key("Layout2", TouchLayouts.Fire, ControlLayoutKeys.PosX), -180);
        store.SetFloat(ControlLayoutKeys.Key("Layout2", TouchLayouts.Fire, ControlLayoutKeys.Size), 1.2f);
        // The bytes are read from disk, so a failed save has to stop the test here instead of
        // handing on a missing file.
        Assert.True(store.Save());
        return File.ReadAllBytes(store.FilePath!);
    }

    [Fact]
    public void A_damaged_preferences_file_still_opens_the_menu_with_a_profile_and_options_in_range()
    {
        Log.WriteToConsole = false;
        // Runs 80 damaged files on one thread, because the log, Global and the static state are
        // shared by the whole process and parallel games would disturb each other. A failing file
        // is printed as text.
        Mutations
            .Of(GoodFile())
            .Sample(
                file =>
                {
                    // Each sample gets its own folder, so nothing saved by one game is found by
                    // the next.
                    var home = Directory.CreateTempSubdirectory().FullName;
                    File.WriteAllBytes(Path.Combine(home, "preferences.json"), file);
                    using var game = new HeadlessGame(options: new EngineOptions { Headless = true, HomeDirectory = home });
                    try
                    {
                        // The captured log is static, so it is emptied here to make the faults
                        // counted below belong to this sample alone.
                        Log.ClearCaptured();
                        ShooterModule.Install(game.Host, ["-deviceID", "U"], backend: null);
                        game.Load("Varnholt-Menu");
                        // The loop has no limit on frames, so wall time is what ends it when the
                        // menu does not open.
                        var watch = Stopwatch.StartNew();
                        while (game.Host.Scenes.FindFirst<Menu>() is not { IsActive: true })
                        {
                            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "The menu never opened");
                            game.Host.Step();
                        }
                        game.Host.RunFrames(10);
                        // A JsonException in the log is the expected answer to damaged JSON; an
                        // entry with any other exception fails the sample.
                        var faults = Log.Captured.Where(e => e.Exception is { } x && x is not JsonException).ToList();
                        Assert.True(faults.Count == 0, string.Join("\n", faults.Select(f => f.Text + " " + f.Exception)));
                        Assert.StartsWith("U", Global.PlayerService.PlayerData.UserID);
                        var music = Global.RuntimeSettings.MusicVolume;
                        // Whatever the file held, the volume has to be above zero and at most 1.
                        Assert.InRange(music, 0.0001f, 1);
                    }
                    finally
                    {
                        // Runs even when an assertion throws, or the next sample would start with
                        // this one's static state.
                        StaticState.ResetAll();
                    }
                },
                iter: 80,
                threads: 1,
                print: f => System.Text.Encoding.UTF8.GetString(f)
            );
    }
}
