/*
 * Checks the comma-separated text that StatsRecorder writes and how it treats rows with too many
 * or too few values. Initialize fixes the number of columns, Add gathers a row value by value,
 * Write puts it out, and the file is read back only after Deinitialize has closed it.
 */
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Framework;

public sealed class StatsRecorderTests
{
    readonly string file = Path.Combine(Directory.CreateTempSubdirectory().FullName, "stats.log");

    [Fact]
    public void A_table_is_its_caption_headers_and_rows_and_replaces_a_longer_old_file_whole()
    {
        // The old content is longer than the new table, so any of it left behind would show at the
        // end.
        File.WriteAllText(file, new string('x', 500));
        var r = new StatsRecorder();
        r.Initialize(file, "stamp", ["Time", "Players", "DeltaTime"]);
        r.Write(["1.5", "4", "16.7"]);
        foreach (var v in new[] { "2", "5", "16.6", "dropped" })
            r.Add(v);
        r.Write();
        r.Deinitialize();
        Assert.Equal("#stamp\nTime,Players,DeltaTime\n1.5,4,16.7\n2,5,16.6\n", File.ReadAllText(file));
    }

    [Fact]
    public void A_short_row_is_refused_and_kept()
    {
        var r = new StatsRecorder();
        r.Initialize(file, 3);
        r.Add("a");
        r.Add("b");
        // The refused row keeps a and b, so adding c is enough to complete it.
        Assert.Equal("Expected 3 values!", Assert.Throws<ArgumentException>(r.Write).Message);
        r.Add("c");
        r.Write();
        r.Deinitialize();
        Assert.Equal("a,b,c\n", File.ReadAllText(file));
        Assert.Throws<ArgumentException>(() => r.Initialize(file, 0));
    }

    [Fact]
    public void A_row_still_being_gathered_when_the_file_closes_cannot_be_written_afterwards()
    {
        var r = new StatsRecorder();
        r.Initialize(file, 2);
        r.Add("a");
        r.Deinitialize();
        // Closing sets the expected count to 0 while the gathered value is still held, so the row
        // no longer fits.
        Assert.Equal("Expected 0 values!", Assert.Throws<ArgumentException>(r.Write).Message);
        Assert.Equal("", File.ReadAllText(file));
    }
}
