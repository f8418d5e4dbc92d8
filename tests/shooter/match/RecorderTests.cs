/*
 * Checks what the diagnostic writers leave on disk: a plain line log, a free time stamp for a set
 * of files, and the animation tables recorded for spawned figures. The constructor points the data
 * path at a temporary folder through the static command line, and the stamp search and the
 * animation recorder then work in that folder. xUnit makes a new instance for each test, so no
 * test sees another's files. Dispose puts back the arguments and the recorder's clock, both
 * static, so that later tests don't inherit them.
 */
using System.Text;
using Tellimo.Engine;
using Tellimo.Engine.Animation;
using Tellimo.Modules.Animation;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Tests.Match;

public sealed class RecorderTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory().FullName;

    public RecorderTests() => ApplicationUtility.Arguments = ["varnholt", "-dataPath", folder];

    public void Dispose()
    {
        ApplicationUtility.Arguments = ["varnholt"];
        AnimationsRecorder.Clock = () => DateTime.Now;
    }

    [Fact]
    public void The_line_writer_replaces_an_old_file_whole_and_writes_a_long_message_in_parts_without_losing_a_character()
    {
        var path = Path.Combine(folder, "session.log");
        // The old content is all x, a letter the new text lacks, so any remnant of it would break
        // the comparison at the end.
        File.WriteAllText(path, new string('x', 300_000));
        // Two-byte letters and a four-byte pair, so the parts cannot all end on a character boundary by luck.
        var unit = "é€😀abc";
        // One unit takes 2 + 3 + 4 + 3 = 12 bytes, so the message has 480,000. The check below
        // therefore holds only while BufferSize stays under 120,000; a larger buffer needs a
        // longer message here.
        var huge = new StringBuilder().Insert(0, unit, 40_000).ToString();
        Assert.True(Encoding.UTF8.GetByteCount(huge) > 4 * LogRecorder.BufferSize);

        var log = new LogRecorder();
        log.Initialize(path);
        log.Write("first");
        log.Write("");
        log.Write(huge);
        log.Deinitialize();
        log.Write("after closing");

        // Just two line ends are expected: the empty message adds no line, and the write after
        // closing is dropped without an exception.
        Assert.Equal("first\n" + huge + "\n", File.ReadAllText(path, Encoding.UTF8));
    }

    [Fact]
    public void A_stamp_already_taken_by_any_file_of_a_set_gets_the_next_free_suffix()
    {
        var now = new DateTime(2024, 5, 1, 13, 45, 9);
        string[] names = ["Brevik_{0}_Stats.log", "Brevik_{0}_Log.log"];
        Assert.Equal("2024-05-01-13-45-09", DiagnosticFiles.UniqueStamp(now, names));
        File.WriteAllText(Path.Combine(folder, "Brevik_2024-05-01-13-45-09_Log.log"), "");
        File.WriteAllText(Path.Combine(folder, "Brevik_2024-05-01-13-45-09-2_Stats.log"), "");
        // Each taken stamp is held by only one of the two names, the bare one by the log and -2 by
        // the statistics. A search that looked at one name alone would stop too early; -3 is the
        // first suffix free for both.
        Assert.Equal("2024-05-01-13-45-09-3", DiagnosticFiles.UniqueStamp(now, names));
    }

    [Fact]
    public void Two_figures_spawned_in_one_second_record_into_their_own_files_with_the_walked_columns()
    {
        Log.WriteToConsole = false;
        using var host = new EngineHost(new EngineOptions { Clock = new ManualClock(1.0 / 60) });
        var id = NetworkTemplateId.FromName("Recorded figure");
        var templates = new Dictionary<NetworkTemplateId, Template>
        {
            [id] = Template.Build(
                "Recorded figure",
                root =>
                {
                    root.AddComponent<NetworkObject>();
                    var hips = new Entity("Hips", root);
                    new Entity("Spine", hips);
                    var animator = root.AddComponent<Animator>();
                    animator.Root = hips.Transform;
                    var controller = root.AddComponent<AnimationController>();
                    controller.SetAnimator(animator);
                    var layer = controller.AddLayer<AnimationLayer>("Base");
                    var clip = new ClipBuilder("Idle").Length(1).Looping().Euler("Spine", 0, 0, 0, 0).Euler("Spine", 1, 20, 0, 0).Build();
                    layer.AddState<ClipState>("Idle").Node = new ClipNode { Clip = clip, IsLooping = true };
                    var locomotion = layer.AddState<MixerState>("Locomotion");
                    locomotion.AddState<ClipState>("Run").Node = new ClipNode { Clip = clip };
                    root.AddComponent<AnimationsRecorder>();
                }
            ),
        };
        var runner = NetworkRunner.Create("Server");
        _ = runner.StartGame(new StartGameArgs { Mode = GameMode.Single, Templates = templates });
        host.RunUntil(() => runner.IsRunning, 10);
        // Both within one second of the wall clock, however long the spawns take.
        var now = DateTime.Now;
        AnimationsRecorder.Clock = () => now;
        var first = runner.Spawn(id);
        runner.Spawn(id);
        host.Run(0.5);
        // One figure leaves by despawning and the other with the runner's shutdown; the files are
        // read only after both.
        runner.Despawn(first);
        runner.Shutdown();

        var files = Directory.GetFiles(folder, "Animations_*").Select(Path.GetFileName).Order().ToArray();
        // Three tables for each of the two figures.
        Assert.Equal(6, files.Length);
        // A bare stamp is exactly 19 characters long, so the pattern passes over the file with the
        // -2 suffix and Single finds one match.
        var stamp = files
            .Select(f => System.Text.RegularExpressions.Regex.Match(f!, @"^Animations_([\d-]{19})_FUN\.log$"))
            .Single(m => m.Success)
            .Groups[1]
            .Value;
        Assert.Contains($"Animations_{stamp}-2_FUN.log", files);

        // Table 0 lists each layer followed by its states, and a mixer's children after the mixer,
        // with the path joined by bars. The clip states Idle and Run have an AT column, the mixer
        // Locomotion has none.
        var tick = File.ReadAllLines(Path.Combine(folder, AnimationsRecorder.FileName(stamp, 0)));
        Assert.Equal(
            "Time,L|Base|W,L|Base|PW,S|Base|Idle|W,S|Base|Idle|PW,S|Base|Idle|AT,"
                + "S|Base|Locomotion|W,S|Base|Locomotion|PW,S|Base|Locomotion|Run|W,S|Base|Locomotion|Run|PW,S|Base|Locomotion|Run|AT",
            tick[0]
        );
        // Table 1 has IW and IAT where table 0 has W and AT, while PW keeps its name; table 2 puts
        // W and IW side by side.
        var render = File.ReadAllLines(Path.Combine(folder, AnimationsRecorder.FileName(stamp, 1)));
        Assert.StartsWith("Time,L|Base|IW,L|Base|PW,S|Base|Idle|IW,S|Base|Idle|PW,S|Base|Idle|IAT,", render[0]);
        var combined = File.ReadAllLines(Path.Combine(folder, AnimationsRecorder.FileName(stamp, 2)));
        Assert.StartsWith("Time,L|Base|W,L|Base|IW,L|Base|PW,S|Base|Idle|W,S|Base|Idle|IW,", combined[0]);
        // About 30 ticks and 30 frames in half a second; every row as wide as its header, three decimals each.
        Assert.InRange(tick.Length - 1, 25, 35);
        Assert.Equal(render.Length, combined.Length);
        foreach (var table in new[] { tick, render, combined })
        foreach (var row in table.Skip(1))
        {
            // The comma separates the columns, so a number written with a decimal comma would also
            // make its row too wide.
            var values = row.Split(',');
            Assert.Equal(table[0].Split(',').Length, values.Length);
            Assert.All(values, v => Assert.Matches(@"^-?\d+\.\d{3}$", v));
        }
    }
}
