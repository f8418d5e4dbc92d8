/*
 * Checks how the controller's state is packed into an array of integer words and read back. Block
 * builds the settings, context and data that one KCCNetworkProperties works on; a test changes the
 * data or settings, calls Write, and inspects single words or calls Read. The word and bit
 * positions are written out as numbers, so a change of layout must be matched here.
 */
using System.Numerics;

namespace Tellimo.Shooter.Controller.Tests;

/// <summary>The controller's networked words: layout, counters, settings bits and the position residual.</summary>
public class WordsTests
{
    /// <summary>
    /// The returned data is the very object the context holds, so what a test sets on it is what
    /// Write packs.
    /// </summary>
    static (KCCNetworkProperties block, KCCNetworkContext context, KCCData data) Block(int interactions = 8)
    {
        var settings = new KCCSettings { NetworkedInteractions = interactions };
        var context = new KCCNetworkContext(new KCC(), settings) { Data = new KCCData() };
        return (new KCCNetworkProperties(context), context, context.Data);
    }

    /// <summary>
    /// Eight interactions take 42 - 25 = 17 words, and a negative count is treated as zero.
    /// </summary>
    [Theory]
    [InlineData(8, 42)]
    [InlineData(0, 25)]
    [InlineData(-3, 25)]
    public void The_block_is_42_words_by_default_and_25_without_interactions(int interactions, int words) =>
        Assert.Equal(words, Block(interactions).block.WordCount);

    [Fact]
    public void Counters_rise_once_per_written_tick_and_wrap_at_256()
    {
        var (block, _, data) = Block();
        var words = new int[block.WordCount];
        // While the flag stays set, each Write adds one, so three writes give 3.
        data.HasTeleported = true;
        for (var i = 0; i < 3; i++)
            block.Write(words);
        Assert.Equal(3, words[19] & 0xFF);
        // The count lives in the words themselves: Write raises the value it finds there, and 255
        // wraps to 0 without spilling into the jump counter above it.
        words[19] = 255;
        block.Write(words);
        Assert.Equal(0, words[19] & 0xFF);

        data.HasTeleported = false;
        // With two jump frames left, bit 24 is set but the counter waits; it rises on the write
        // where one frame is left.
        data.JumpFrames = 2;
        block.Write(words);
        Assert.Equal(0, (words[19] >> 8) & 0xFF);
        Assert.NotEqual(0, words[19] & (1 << 24));
        data.JumpFrames = 1;
        block.Write(words);
        Assert.Equal(1, (words[19] >> 8) & 0xFF);
    }

    [Fact]
    public void Settings_travel_in_their_bits_all_features_as_31_and_the_layer_in_five_bits()
    {
        var (block, context, _) = Block();
        var words = new int[block.WordCount];
        context.Settings.Features = EKCCFeatures.All;
        // Five bits hold 0 to 31, so 33 comes back as 33 - 32 = 1.
        context.Settings.ColliderLayer = 33;
        context.Settings.InputAuthorityBehavior = EKCCAuthorityBehavior.PredictFixed_PredictRender;
        block.Write(words);
        block.Read(words);
        Assert.Equal(31, (int)context.Settings.Features);
        Assert.Equal(1, context.Settings.ColliderLayer);
        Assert.Equal(EKCCAuthorityBehavior.PredictFixed_PredictRender, context.Settings.InputAuthorityBehavior);
    }

    /// <summary>
    /// 1.0003 * 1024 is about 1024.3, which rounds to 1024 and leaves 0.0003. A value half-way
    /// between grid points rounds away from zero, so 0.5 / 1024 goes up to 1 / 1024 and leaves a
    /// negative residual.
    /// </summary>
    [Theory]
    [InlineData(1.0003f, 0.0003f)]
    [InlineData(-2.0004f, -0.0004f)]
    [InlineData(0.5f / 1024, -0.5f / 1024)]
    [InlineData(-0.5f / 1024, 0.5f / 1024)]
    public void The_residual_is_what_the_1024th_grid_leaves_and_restores_the_position(float x, float residual)
    {
        var (block, _, data) = Block();
        var words = new int[block.WordCount];
        data.TargetPosition = new Vector3(x, 0, 0);
        block.Write(words);
        Assert.Equal(residual, BitConverter.Int32BitsToSingle(words[14]), 0.00002f);
        // What peers receive: the block's position on the grid, the residual as written.
        words[2] = BitConverter.SingleToInt32Bits(Tellimo.Netcode.NetworkTransform.Quantise(x));
        // Cleared so that the x found after Read can have come from the words alone: grid position
        // plus residual.
        data.TargetPosition = Vector3.Zero;
        block.Read(words);
        Assert.Equal(x, data.TargetPosition.X, 0.0000001f);
    }
}
