/*
 * Checks who a player watches once out of the match. The theory feeds the index search a plain
 * list of players, with no match running. The two facts play an elimination match with bots: each
 * asks the rules for another target, runs the match briefly so the request takes effect, then
 * reads the observed player and agent from the context.
 */
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Match;

/// <summary>The spectator ring of player indexes -1..1000, walked in either direction.</summary>
public sealed class SpectatingTests
{
    /// <summary>
    /// Each row gives the start index, the direction (true is upward), the indexes still in, and
    /// the index expected. From 0 downward the walk passes -1, wraps to 1000 and comes down to 5.
    /// </summary>
    [Theory]
    // From the last index the ring goes on at 0.
    [InlineData(1000, true, new[] { 0, 5 }, 0)]
    [InlineData(5, true, new[] { 0, 5 }, 0)]
    [InlineData(0, false, new[] { 0, 5 }, 5)]
    // Watching 201 with 200 and 201 left, either way round finds 200, however far it lies.
    [InlineData(201, true, new[] { 200, 201 }, 200)]
    [InlineData(201, false, new[] { 200, 201 }, 200)]
    [InlineData(200, true, new[] { 200, 201 }, 201)]
    // Alone, the view stays where it is; nobody at all leaves it there too.
    [InlineData(7, true, new[] { 7 }, 7)]
    [InlineData(-1, true, new int[0], -1)]
    public void The_next_target_is_the_nearest_player_still_in_round_the_ring(int from, bool next, int[] inGame, int expected) =>
        Assert.Equal(expected, GameplayMode.NextSpectatorIndex(from, next, inGame.Contains));

    [Fact]
    public void X_and_Z_cycle_the_eliminated_players_view_through_the_last_two()
    {
        using var match = new MatchFixture(EGameplayType.Elimination);
        var a = match.AddBot(0);
        var b = match.AddBot(1);
        var s = match.Local.Statistics;
        s.IsEliminated = true;
        match.Local.UpdateStatistics(s);

        var context = match.Rules!.Context!;
        var seen = new List<int>();
        // Three steps over two players go a, b, a, so the third one proves the wrap.
        for (var i = 0; i < 3; i++)
        {
            match.Rules.ChangeSpectatorTarget(next: true);
            match.Run(0.1);
            seen.Add(context.ObservedPlayerRef.PlayerId);
        }
        // One step back from a wraps round to b, the fourth entry expected.
        match.Rules.ChangeSpectatorTarget(next: false);
        match.Run(0.1);
        seen.Add(context.ObservedPlayerRef.PlayerId);

        int ia = a.Object!.InputAuthority.PlayerId,
            ib = b.Object!.InputAuthority.PlayerId;
        Assert.Equal([ia, ib, ia, ib], seen);
        Assert.Same(b.ActiveAgent, context.ObservedAgent);
    }

    [Fact]
    public void A_respawn_ends_the_spectating_of_the_wait_and_the_view_follows_the_new_agent()
    {
        using var match = new MatchFixture(EGameplayType.Elimination);
        var bot = match.AddBot(0);
        var context = match.Rules!.Context!;
        match.Kill(match.Local, bot);
        match.Rules.ChangeSpectatorTarget(next: true);
        match.Run(0.1);
        // The view must be on the bot first, or the later return to the local player would prove
        // nothing.
        Assert.Same(bot.ActiveAgent, context.ObservedAgent);

        // Long enough for the respawn, which the next assertion confirms.
        match.Run(5.2);

        Assert.True(match.Local.Statistics.IsAlive);
        Assert.Equal(match.Local.Object!.InputAuthority, context.ObservedPlayerRef);
        Assert.Same(match.LocalAgent, context.ObservedAgent);
    }
}
