/*
 * Covers the optional zone map that a session can send as JSON, first in the parser alone and then
 * in a running game. The parser sorts its input into parsed, empty and invalid. The dune generator
 * swaps in a parsed map and keeps its defaults when the text is invalid.
 */
using Tellimo.Engine;
using Tellimo.ZQ;
using ZoneType = Tellimo.Game.Stellune.DuneConfigSO.ZoneType;

namespace Tellimo.Stellune.Tests;

public class LoopZoneMapTests
{
    /// <summary>
    /// Zone names match in any case, and a null list is skipped while the other entries stay. Text
    /// that is blank, or holds no usable entry, is empty and not an error. One unknown name, a
    /// number written as a name, a wrapper object or the wrong JSON shape makes the whole text
    /// invalid.
    /// </summary>
    [Theory]
    [InlineData("""{"1":["jump","CHAIN"]}""", LoopZoneMapJson.Outcome.Parsed, "1:Jump,Chain")]
    [InlineData("""{"0":["Flow","Jump"],"3":["Mastery"],"4":null}""", LoopZoneMapJson.Outcome.Parsed, "0:Flow,Jump 3:Mastery")]
    [InlineData("""{}""", LoopZoneMapJson.Outcome.Empty, "")]
    [InlineData("""null""", LoopZoneMapJson.Outcome.Empty, "")]
    [InlineData("   ", LoopZoneMapJson.Outcome.Empty, "")]
    [InlineData("""{"0":[]}""", LoopZoneMapJson.Outcome.Empty, "")]
    [InlineData("""{"0":["Flow","Dunes"]}""", LoopZoneMapJson.Outcome.Invalid, "")]
    [InlineData("""{"0":["1"]}""", LoopZoneMapJson.Outcome.Invalid, "")]
    [InlineData("""{"loopZoneMap":{"0":["Flow"]}}""", LoopZoneMapJson.Outcome.Invalid, "")]
    [InlineData("""{"0":"Flow"}""", LoopZoneMapJson.Outcome.Invalid, "")]
    [InlineData("""["Flow"]""", LoopZoneMapJson.Outcome.Invalid, "")]
    [InlineData("not json", LoopZoneMapJson.Outcome.Invalid, "")]
    public void Session_metadata_is_a_map_of_zone_indexes_to_zone_names(string text, LoopZoneMapJson.Outcome outcome, string map)
    {
        Assert.Equal(outcome, LoopZoneMapJson.TryParse(text, out var parsed, out var error));
        // The map is flattened to text such as 0:Flow,Jump 3:Mastery for comparison. It is an
        // empty map, not null, when parsing gives nothing, so callers can always enumerate it.
        Assert.Equal(map, string.Join(" ", parsed.Select(p => p.Key + ":" + string.Join(",", p.Value))));
        // An error text comes with the invalid outcome and no other.
        Assert.Equal(outcome == LoopZoneMapJson.Outcome.Invalid, error is not null);
    }

    [Fact]
    public void The_session_map_replaces_the_defaults_whole_and_a_bad_one_is_logged_and_ignored()
    {
        using (var hub = new StelluneHub(metaData: """{"1":["jump","CHAIN"]}"""))
        {
            // Nothing is merged: the defaults for the other indexes are gone, not kept beside the
            // session's entry.
            Assert.Equal([1], hub.Dunes.loopZoneMap.Keys);
            Assert.Equal([ZoneType.Jump, ZoneType.Chain], hub.Dunes.loopZoneMap[1]);
            // Index 0 is gone: its phase falls back to Flow.
            hub.Dunes.OnGameTimerTick("299");
            Assert.All(hub.Dunes.GenerateZoneConfig(5, ZoneType.Flow), z => Assert.Equal(ZoneType.Flow, z.zoneType));
            Assert.Contains(Log.Captured, e => e.Text.Contains("Missing config for index 0."));
        }
        // Flow is a valid name, but Sand beside it rejects the whole map, so the five default
        // entries remain.
        using (var hub = new StelluneHub(metaData: """{"0":["Flow","Sand"]}"""))
        {
            Assert.Equal(5, hub.Dunes.loopZoneMap.Count);
            Assert.Contains(
                Log.Captured,
                e => e.Level == LogLevel.Error && e.Text.StartsWith("[DuneGen] Failed to parse loopZoneMap JSON. Using defaults. ")
            );
        }
    }
}
