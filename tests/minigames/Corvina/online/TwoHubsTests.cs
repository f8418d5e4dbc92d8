using Tellimo.Backend;

namespace Tellimo.Corvina.Tests.Online;

/// <summary>Two real hubs meet in one online match on the real backend, whose referee runs the board.</summary>
public sealed class TwoHubsTests
{
    const string ServerKey = "twohubskey",
        DevToken = "7310",
        ProdToken = "prodtokenprodtokenprodtoken";

    // The two hubs ask for a match at the same moment, before either has joined one: they must still meet, not each
    // get a bot in a room of its own.
    [Fact]
    public async Task Two_hubs_play_a_match_through_the_referee_and_finish_with_mirrored_boards_and_the_same_scores()
    {
        var root = Path.Combine(Path.GetTempPath(), "tellimo-two-hubs-" + Guid.NewGuid().ToString("N"));
        var options = BackendOptions.Load(
            new Dictionary<string, string?>
            {
                ["Urls"] = "http://127.0.0.1:0",
                ["DataDirectory"] = Path.Combine(root, "backend"),
                ["ServerKey"] = ServerKey,
                ["DevRestToken"] = DevToken,
                ["ProdRestToken"] = ProdToken,
            }
        );
        // A short match: the referee ends it on time with whatever the two captured by then.
        options.PlaySecondsOverride = 40;
        options.LogWriter = TextWriter.Null;
        options.OutboxWriter = TextWriter.Null;
        await using var backend = await BackendServer.StartAsync(options);
        var url = backend.BaseUrl.ToString();
        try
        {
            string Run(string name, int seed) =>
                new IsolatedHub(name).Play(url, Path.Combine(root, name), ServerKey, DevToken, ProdToken, seed);
            var a = Task.Run(() => Run("a", 1));
            var b = Task.Run(() => Run("b", 2));
            var ends = await Task.WhenAll(a, b);
            var (idA, mineA, theirsA, boardA, rivalA) = Parse(ends[0]);
            var (idB, mineB, theirsB, boardB, rivalB) = Parse(ends[1]);

            Assert.NotEqual(idA, idB);
            Assert.Equal((idB, idA), (rivalA, rivalB));
            Assert.Equal((mineA, theirsA), (theirsB, mineB));
            // Each sees the board from its own side: a cell is the other's cell turned half round.
            for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                Assert.Equal(boardA[r * 4 + c], boardB[(3 - r) * 4 + (3 - c)]);
            Assert.Contains(boardA, cell => cell != "-");
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException) { }
        }
    }

    static (string Id, int Mine, int Theirs, string[] Board, string Rival) Parse(string end)
    {
        var parts = end.Split('|');
        return (parts[0], int.Parse(parts[1]), int.Parse(parts[2]), parts[3].Split(' '), parts[4]);
    }
}
