/*
 * Checks the small conversions the shooter does on text and numbers: command-line switches, scene
 * paths, reason labels, network addresses, layer masks and map lookup. Only the switch test goes
 * through shared state, by way of Args; the others call static functions or build their own
 * object.
 */
using Tellimo.Engine;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Framework;

public sealed class SwitchesAndNamesTests : IDisposable
{
    /// <summary>
    /// The first argument stands for the program's name. Reload has to follow the assignment, since
    /// the settings do not pick up new arguments until then.
    /// </summary>
    static void Args(params string[] switches)
    {
        ApplicationUtility.Arguments = ["varnholt", .. switches];
        ApplicationSettings.Reload();
    }

    [Fact]
    public void Valued_switches_skip_unusable_values_and_take_the_next_argument_whatever_it_is()
    {
        // The value "fast" is no number, so the later 30 counts. The region takes "-host" although
        // it looks like a switch, and "-port" comes last with nothing after it, so there is no
        // port.
        Args("-fps", "fast", "-region", "-host", "-fps", "30", "-Host", "-port");
        Assert.True(ApplicationSettings.HasFrameRate);
        Assert.Equal(30, ApplicationSettings.FrameRate);
        Assert.Equal("-host", ApplicationSettings.Region);
        Assert.True(ApplicationSettings.IsHost);
        Assert.False(ApplicationSettings.HasPort);

        Args("-fps");
        Assert.False(ApplicationSettings.HasFrameRate);
    }

    /// <summary>
    /// Blanks and slashes at the ends are trimmed, then the folder and extension are added where
    /// missing. Both are compared without regard to case, so the second path stays as it is, and a
    /// blank path gives null.
    /// </summary>
    [Theory]
    [InlineData("  Maps/Island ", "Assets/Maps/Island.velmar")]
    [InlineData("assets/x.VELMAR", "assets/x.VELMAR")]
    [InlineData("   ", null)]
    public void Scene_paths_gain_their_folder_and_extension_once(string input, string? expected) =>
        Assert.Equal(expected, Networking.ToAddressableScenePath(input));

    /// <summary>
    /// A space goes before each capital but the first, so GameIdAlreadyExists becomes four words
    /// and Ok stays whole.
    /// </summary>
    [Theory]
    [InlineData("GameNotFound", "Game Not Found")]
    [InlineData("GameIdAlreadyExists", "Game Id Already Exists")]
    [InlineData("PortInUse", "Port In Use")]
    [InlineData("Ok", "Ok")]
    public void Reason_names_become_labels(string name, string label) => Assert.Equal(label, Networking.StringToLabel(name));

    /// <summary>
    /// Quotes, a scheme and a path after either kind of slash are dropped. The fallback port is
    /// used when the text has none, and a fallback of 0 means there is none to use. Several colons
    /// without brackets are read as a bare IPv6 address, so "abcd" is not taken for a port and the
    /// result gains brackets.
    /// </summary>
    [Theory]
    [InlineData("'10.0.0.5:7777'", 0, "10.0.0.5:7777", "")]
    [InlineData("udp://10.0.0.5:7777/x", 0, "10.0.0.5:7777", "")]
    [InlineData("host.example\\path", 9000, "host.example:9000", "")]
    [InlineData("[fe80::1]:7777", 0, "[fe80::1]:7777", "")]
    [InlineData("fe80::abcd", 7000, "[fe80::abcd]:7000", "")]
    [InlineData("[fe80::1]", 0, "", "Port is missing")]
    [InlineData("[fe80::1", 0, "", "Invalid IPv6 bracket format")]
    [InlineData("10.0.0.5:port", 0, "", "Invalid port")]
    [InlineData(":7777", 0, "", "Port is missing")]
    [InlineData("  ", 7777, "", "Empty address")]
    public void Addresses_are_read_the_way_people_write_them(string input, int fallback, string address, string error)
    {
        var ok = Networking.TryParseAddress(input, (ushort)fallback, out var parsed, out var reason);
        // An empty expected address stands for failure, and the parsed value is read only on
        // success.
        Assert.Equal((address.Length > 0, address, error), (ok, ok ? parsed.Address : "", reason));
    }

    [Fact]
    public void Layers_and_masks_come_from_the_shooters_table()
    {
        Assert.Equal((0, 8, 9, 10), (ObjectLayer.Default, ObjectLayer.Agent, ObjectLayer.Target, ObjectLayer.AgentKCC));
        // Each layer adds the bit of its number: 1 + 256 + 512 = 769 for layers 0, 8 and 9.
        Assert.Equal(1 | 1 << 8 | 1 << 9, ObjectLayerMask.BlockingProjectiles);
        Assert.Equal(ObjectLayerMask.Default, ObjectLayerMask.Environment);
        // Moving platforms have a layer of their own: shots, throws and blasts stop at them as at a wall.
        Assert.Equal((14, "Platform"), (ObjectLayer.Platform, Layers.NameOf(ObjectLayer.Platform)));
        Assert.Equal(1 | 1 << 14, ObjectLayerMask.Solid);
        Assert.Equal(ObjectLayerMask.BlockingProjectiles | 1 << 14, ObjectLayerMask.Shot);
    }

    [Fact]
    public void A_map_is_found_by_its_short_or_full_scene_path()
    {
        // One map is stored by its short path and the other by its full path, and each is looked
        // up in the opposite form. An unknown path gives -1.
        var maps = new MapSettings([new("A", "Maps/A", "A", ""), new("B", "Assets/Maps/B.velmar", "B", "")]);
        Assert.Equal(1, maps.GetMapIndexFromScenePath("Maps/B"));
        Assert.Equal(0, maps.GetMapIndexFromScenePath("Assets/Maps/A.velmar"));
        Assert.Equal(-1, maps.GetMapIndexFromScenePath("Maps/C"));
        Assert.Null(maps.GetMapSetup(""));
    }

    public void Dispose() => StaticState.ResetAll();
}
