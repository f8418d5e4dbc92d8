/*
 * Checks how a player profile is chosen, taken over, replaced when damaged, and saved. Store
 * writes a profile straight into Preferences with a lock flag and a process id, and Load starts a
 * new service as a starting process would, so the returned id tells which profile it took. The
 * device id "U" is the first choice, followed by U.1 and U.2 when earlier ones are held. One test
 * draws from the agent catalog instead.
 */
using Tellimo.Engine;
using Tellimo.Engine.Storage;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Framework;

public sealed class PlayerServiceTests : IDisposable
{
    readonly EngineHost host = new(new EngineOptions { HomeDirectory = Directory.CreateTempSubdirectory().FullName });

    public PlayerServiceTests()
    {
        Log.WriteToConsole = false;
        ApplicationUtility.Arguments = ["varnholt", "-deviceID", "U"];
        // Has to follow the assignment above, so that the settings are read from the new
        // arguments.
        ApplicationSettings.Reload();
    }

    /// <summary>
    /// With two dollar signs, single braces are plain JSON and only double ones are filled in. The
    /// flag is spelt out because C# would print True, which is not valid JSON.
    /// </summary>
    static void Store(string id, bool locked, int pid) =>
        Preferences.SetString(
            "PlayerData-" + id,
            $$"""{"_userID":"{{id}}","_nickname":"Kestrel","_agentID":"","_avatar":"","_velmarID":"","_isLocked":{{(locked ? "true" : "false")}},"_lastProcessID":{{pid}}}"""
        );

    static PlayerData Load()
    {
        var service = new PlayerService();
        service.Initialize();
        return service.PlayerData;
    }

    [Fact]
    public void A_profile_held_by_a_running_process_is_passed_over_for_the_next_free_one()
    {
        // Process 1 always runs, so its lock holds; a second desktop process gets U.1, made fresh.
        Store("U", locked: true, pid: 1);
        var second = Load();
        Assert.Equal("U.1", second.UserID);
        // The stored profile is called Kestrel, so an empty nickname shows that U.1 is new and not
        // a copy.
        Assert.Equal("", second.Nickname);

        Store("U.1", locked: true, pid: 1);
        Assert.Equal("U.2", Load().UserID);
    }

    [Fact]
    public void A_lock_left_by_a_process_that_ended_is_taken_over_and_a_broken_profile_is_kept_aside_and_replaced()
    {
        Store("U", locked: true, pid: int.MaxValue);
        var taken = Load();
        Assert.Equal(("U", "Kestrel"), (taken.UserID, taken.Nickname));

        Preferences.SetString("PlayerData-U", "{ not json");
        Assert.Equal("U", Load().UserID);
        // The warning names the key the damaged text was kept under.
        var aside = Log
            .Captured.Select(e => System.Text.RegularExpressions.Regex.Match(e.Text, @"kept as (PlayerData-U\.corrupt-\S+)"))
            .Single(m => m.Success)
            .Groups[1]
            .Value;
        // The damaged text must be kept unchanged; Single above also requires exactly one such
        // warning.
        Assert.Equal("{ not json", Preferences.GetString(aside));
    }

    [Fact]
    public void New_profiles_and_bots_draw_among_the_playable_agents_never_the_practice_stand_in()
    {
        var catalog = Tellimo.Shooter.Content.VarnholtDefaults.Create().Agent!;
        // The fixed seed makes the draw repeatable, and 300 draws leave practically no chance of
        // missing one of three agents.
        Tellimo.Engine.Maths.GlobalRandom.InitState(11);
        var drawn = Enumerable.Range(0, 300).Select(_ => catalog.GetRandomAgentSetup().ID).ToHashSet();
        Assert.Equal(["Agent.Ranger", "Agent.Scout", "Agent.Warden"], drawn.Order());
        Assert.NotNull(catalog.GetAgentSetup("Agent.Training"));
    }

    [Fact]
    public void Three_nickname_changes_in_a_frame_save_once_at_the_next_tick()
    {
        var service = new PlayerService();
        service.Initialize();
        // Ticked before subscribing, so that a save left pending by Initialize is not counted.
        service.Tick();
        var changed = 0;
        service.PlayerDataChanged += _ => changed++;
        service.PlayerData.Nickname = "A";
        service.PlayerData.Nickname = "B";
        service.PlayerData.Nickname = "C";
        service.Tick();
        service.Tick();
        Assert.Equal(1, changed);
        Assert.Contains("\"C\"", Preferences.GetString("PlayerData-U"));
    }

    public void Dispose()
    {
        Preferences.DeleteAll();
        host.Dispose();
        StaticState.ResetAll();
    }
}
