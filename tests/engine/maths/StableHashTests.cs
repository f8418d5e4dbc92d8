/*
 * Pins StableHash to the known FNV-1a results at 32 and 64 bits, and checks that text hashes
 * exactly as its UTF-8 bytes do and that null hashes as empty text.
 */
using System.Text;
using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Tests.Maths;

public sealed class StableHashTests
{
    [Theory]
    [InlineData("", 0x811C9DC5u, 0xCBF29CE484222325ul)]
    [InlineData("a", 0xE40C292Cu, 0xAF63DC4C8601EC8Cul)]
    [InlineData("foobar", 0xBF9CF968u, 0x85944171F73967E8ul)]
    public void Matches_the_published_fnv1a_vectors(string text, uint expected32, ulong expected64)
    {
        Assert.Equal(expected32, StableHash.Hash32(text));
        Assert.Equal(expected64, StableHash.Hash64(text));
        // Of keeps the bits of the 32-bit hash: 0x811C9DC5 is above int.MaxValue and comes out
        // negative, which a checked cast would refuse.
        Assert.Equal(unchecked((int)expected32), StableHash.Of(text));
    }

    [Theory]
    [InlineData("Ground")]
    [InlineData("é漢字")]
    [InlineData("rocket 🚀 launch")]
    [InlineData("lone \uD800 surrogate")]
    public void Text_hashes_as_its_utf8_bytes(string text)
    {
        // Encoding.UTF8 writes a lone surrogate as the bytes of U+FFFD, so the text overload has
        // to do the same.
        var bytes = Encoding.UTF8.GetBytes(text);
        Assert.Equal(StableHash.Hash32(bytes), StableHash.Hash32(text));
        Assert.Equal(StableHash.Hash64(bytes), StableHash.Hash64(text));
    }

    [Fact]
    public void Null_hashes_like_empty_text_and_near_names_differ()
    {
        Assert.Equal(StableHash.Of(""), StableHash.Of(null));
        Assert.NotEqual(StableHash.Of("Player"), StableHash.Of("player"));
        Assert.NotEqual(StableHash.Of("ab"), StableHash.Of("ba"));
    }
}
