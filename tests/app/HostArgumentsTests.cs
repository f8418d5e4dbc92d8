/*
 * Checks how the command line is split: double-dash options are the host's own and are validated,
 * while single-dash switches are handed on untouched. The last test goes through Program.Main to
 * see a parse failure become a usage text and an exit status.
 */
using Tellimo.App.Host;

namespace Tellimo.App.Tests;

public sealed class HostArgumentsTests
{
    [Fact]
    public void Host_options_are_read_and_single_dash_switches_pass_through_in_order()
    {
        // Covers both ways to give a value, after a space and after an equals sign. 7777 has no
        // dash, yet must stay behind -port, and Tournament comes back in lower case.
        var a = HostArguments.Parse([
            "--game",
            "Surlo",
            "--type",
            "Tournament",
            "-dedicatedServer",
            "-port",
            "7777",
            "--home=/tmp/h",
            "--headless",
        ]);
        Assert.Equal("Surlo", a.Game);
        Assert.Equal("tournament", a.SessionType);
        Assert.Equal("/tmp/h", a.Home);
        Assert.True(a.Headless);
        Assert.Equal(["-dedicatedServer", "-port", "7777"], a.PassThrough);
    }

    [Theory]
    [InlineData("--bogus", "Unknown option --bogus.")]
    [InlineData("--game", "Option --game needs a value.")]
    [InlineData("--type=friendly", "--type takes practice, competitive or tournament")]
    [InlineData("--frames=0", "--frames takes a positive number")]
    [InlineData("--size=10x10", "--size takes WIDTHxHEIGHT")]
    public void Bad_options_are_refused_with_a_clear_message(string arg, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => HostArguments.Parse([arg]));
        // Compares only the beginning, so a message may go on after the part given.
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void An_unknown_option_prints_the_usage_and_exits_with_status_2()
    {
        var error = new StringWriter();
        // Console.Error belongs to the whole process, so it is put back even when the assertion
        // fails.
        var previous = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Equal(2, Program.Main(["--bogus"]));
        }
        finally
        {
            Console.SetError(previous);
        }
        Assert.Contains("Unknown option --bogus.", error.ToString());
        Assert.Contains("Usage: play", error.ToString());
    }
}
