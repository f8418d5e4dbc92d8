/*
 * Checks what NativeBridge writes to its host as JSON lines, and how it starts the road from the
 * host's launch extra. Native builds a boot entity in native mode whose host writes into a
 * StringWriter, and the tests read that text back together with the log, the popups and the scene
 * loads. A READY line is written during that setup, so later output is judged after it. The host,
 * the desktop return hook and the reachability check are static.
 */
using Tellimo.Engine;
using Tellimo.Enums;
using Tellimo.SDK;
using TellimoSDK;
using TellimoSDK.NativeBridge;
using TellimoSDK.Scripts.Managers;

namespace Tellimo.Platform.Tests.Bridge;

public class NativeBridgeTests
{
    /// <summary>
    /// The host and the session source are set before the bridge is added, and the single Step is
    /// what lets READY go out and the extra be read. A null gameData gives a host with no extras at
    /// all.
    /// </summary>
    static (StringWriter output, NativeBridge bridge) Native(PlatformHub hub, string? gameData)
    {
        var output = new StringWriter();
        NativeBridge.Host = new JsonLinesHostActivity(
            output,
            gameData is null ? null : new Dictionary<string, string> { ["gameData"] = gameData }
        );
        var boot = new Entity("Boot");
        boot.AddComponent<SimulatedSessionSOHolder>().sessionSO = new SimulatedSessionSO { sessionDataMode = SessionDataMode.NATIVE };
        boot.GetComponent<SimulatedSessionSOHolder>()!.Publish();
        BootManager.IsInternetAvailable = () => false; // the road stops at once: this test is about the bridge
        boot.AddComponent<BootManager>();
        var bridge = boot.AddComponent<NativeBridge>();
        hub.Host.Step();
        return (output, bridge);
    }

    [Fact]
    public void In_native_mode_ready_goes_out_first_as_a_json_line_then_the_launch_extra_starts_the_road()
    {
        using var hub = new PlatformHub();
        var (output, _) = Native(hub, """{"gameSessionId":"s1","env":"PROD"}""");
        Assert.Equal("""{"status":"READY"}""" + System.Environment.NewLine, output.ToString());
        Assert.True(Pump.Logged("Data Received From Native:  {\"gameSessionId\":\"s1\",\"env\":\"PROD\"}"));
        // The popup is the evidence that the road began: Native reports no internet, so a started
        // road ends here. Without an extra, Popups.Last stays null.
        Assert.Equal("No internet", Popups.Last!.Title);
    }

    [Fact]
    public void Without_a_launch_extra_ready_is_still_sent_and_nothing_starts()
    {
        using var hub = new PlatformHub();
        var (output, _) = Native(hub, null);
        Assert.Equal("""{"status":"READY"}""", output.ToString().Trim());
        Assert.True(Pump.Logged("No Data Found"));
        Assert.Null(Popups.Last);
    }

    [Fact]
    public void Home_in_native_mode_tells_the_host_and_reloads_boot_while_outside_it_returns_to_the_harness()
    {
        using var hub = new PlatformHub();
        var loaded = new List<string>();
        using var boot = new SceneStandIn("Boot", _ => loaded.Add("Boot"));
        var (output, bridge) = Native(hub, null);
        bridge.SendDataToNative(NativeEventType.HOME);
        hub.Host.Step();
        Assert.EndsWith("""{"status":"HOME"}""", output.ToString().Trim());
        Assert.Equal(["Boot"], loaded);

        var returned = new List<NativeEventType>();
        NativeBridge.DesktopReturn = returned.Add;
        // Clears the native source before a simulated one is published, so the same living bridge
        // is now outside native mode. QUIT must then reach DesktopReturn and leave the count of
        // Boot loads at one.
        GameSessionProviderFactory.SetSimulatedSessionSO(null);
        SimulatedSessionSOHolderPublish(new SimulatedSessionSO { sessionDataMode = SessionDataMode.SIMULATED });
        NativeBridge.Instance!.SendDataToNative(NativeEventType.QUIT);
        hub.Host.Step();
        Assert.Equal([NativeEventType.QUIT], returned);
        Assert.Equal(["Boot"], loaded);
    }

    static void SimulatedSessionSOHolderPublish(SimulatedSessionSO so)
    {
        var holder = new Entity("Holder").AddComponent<SimulatedSessionSOHolder>();
        holder.sessionSO = so;
        holder.Publish();
    }

    [Fact]
    public void Analytics_events_carry_the_session_type_and_game_or_their_unknown_marks()
    {
        using var hub = new PlatformHub();
        var (output, _) = Native(hub, null);
        var session = PlatformHub.Online("TOURNAMENT");
        // Forces the unknown mark for the game name, while the match type is still taken from the
        // session.
        session.data.gameName = null;
        hub.Sessions.SetGameSession(session);

        AnalyticsManager.Instance!.LogEvent(
            "velmar_scene_loading_started",
            "Velmar begins loading specific game scene",
            new Dictionary<string, object?> { ["scene_name"] = "Surlo", ["loading_start_time"] = "2025-03-07T18:05:09.5000000Z" }
        );
        // An empty name is logged and skipped, so it adds no line. The null parameters in the next
        // call still yield an event with the two session fields.
        AnalyticsManager.Instance.LogEvent("", "nowhere", null);
        NativeBridge.Instance!.SendAnalyticsEvent("custom", null, null);

        var lines = output.ToString().Trim().Split(System.Environment.NewLine);
        Assert.Equal(
            """{"postMessage":{"data":{"scene_name":"Surlo","loading_start_time":"2025-03-07T18:05:09.5000000Z","match_type":"TOURNAMENT","game_name":"GameNameUnknown"}}}""",
            lines[1]
        );
        Assert.Equal("""{"postMessage":{"data":{"match_type":"TOURNAMENT","game_name":"GameNameUnknown"}}}""", lines[2]);
        Assert.Equal(3, lines.Length);
        Assert.True(Pump.Logged("[AnalyticsManager] Event name is null or empty — skipping event."));
    }
}
