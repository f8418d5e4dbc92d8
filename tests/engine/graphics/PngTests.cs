/*
 * Tests the PNG codec in two ways: a texture is encoded and decoded again, and small files
 * assembled byte by byte are given to the decoder alone. For the second way, Filter turns raw rows
 * into filtered scanlines, HandMade compresses them and wraps them in chunks, and Chunk writes the
 * framing. Building files by hand reaches colour types and row filters independently of what the
 * encoder chooses to write. An interlaced file must be refused with a message that says so.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Tellimo.Engine.Graphics;

namespace Tellimo.Engine.Tests.Graphics;

public sealed class PngTests
{
    [Fact]
    public void Encoding_then_decoding_gives_back_every_pixel()
    {
        // Unequal sides expose swapped dimensions or a wrong row length. The channel formulas peak
        // at 180, 200, 168 and 255, so no value wraps in its byte.
        var t = new Texture2D(7, 5);
        for (var y = 0; y < 5; y++)
        for (var x = 0; x < 7; x++)
            t.SetPixel(x, y, Color.FromBytes((byte)(x * 30), (byte)(y * 50), (byte)(x * y * 7), (byte)(255 - x * 20)));
        var back = Png.Decode(Png.Encode(t));
        Assert.Equal((7, 5), (back.Width, back.Height));
        Assert.Equal(t.Pixels, back.Pixels);
    }

    /// <summary>A hand-built 2x2 file per colour type, with every row filter, decoded to the same four pixels.</summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(6, 4)]
    public void Each_colour_type_and_filter_decodes(int colorType, int filter)
    {
        // Pixels: top-left, top-right, bottom-left, bottom-right.
        byte[][] rgba =
        [
            [10, 10, 10, 255],
            [200, 200, 200, 128],
            [90, 90, 90, 0],
            [255, 255, 255, 255],
        ];
        // Types 0 and 4 store one grey sample for red, green and blue, so they keep the table
        // above; the others get real colours, which would reveal swapped channels.
        if (colorType is 2 or 3 or 6)
            rgba =
            [
                [255, 0, 0, 255],
                [0, 255, 0, 128],
                [0, 0, 255, 0],
                [250, 240, 10, 255],
            ];
        // Neither type stores alpha here, so the decoder must fill in 255 whatever the table's
        // fourth value says.
        var opaque = colorType is 0 or 2;
        // Samples are one byte each, so this is also the byte distance to the left neighbour that
        // Filter needs.
        var channels = colorType switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            _ => 4,
        };
        var rows = new byte[2][];
        for (var y = 0; y < 2; y++)
        {
            rows[y] = new byte[2 * channels];
            for (var x = 0; x < 2; x++)
            {
                var p = rgba[y * 2 + x];
                // For type 3 the sample is a palette index. The palette below lists the four
                // pixels in order, so the bottom-left pixel is stored as 2.
                byte[] sample = colorType switch
                {
                    0 => [p[0]],
                    2 => [p[0], p[1], p[2]],
                    3 => [(byte)(y * 2 + x)],
                    4 => [p[0], p[3]],
                    _ => p,
                };
                sample.CopyTo(rows[y], x * channels);
            }
        }
        // PNG keeps palette colours and their alpha in separate chunks, so the four entries split
        // into 12 colour bytes and 4 alpha bytes in the same order.
        var palette = colorType == 3 ? rgba.SelectMany(p => p.Take(3)).ToArray() : null;
        var alpha = colorType == 3 ? rgba.Select(p => p[3]).ToArray() : null;
        var image = Png.Decode(HandMade(2, 2, colorType, Filter(rows, channels, filter), palette, alpha));
        for (var i = 0; i < 4; i++)
        {
            var expected = rgba[i];
            var got = image.Pixels.AsSpan(i * 4, 4).ToArray();
            Assert.Equal(expected.Take(3), got.Take(3));
            Assert.Equal(opaque ? (byte)255 : expected[3], got[3]);
        }
    }

    [Fact]
    public void Interlaced_files_are_refused_with_a_clear_message()
    {
        // The data is one filter byte and four samples, the right size for a single pixel, which
        // leaves the interlace byte as the reason to refuse.
        var data = HandMade(1, 1, 6, [0, 1, 2, 3, 4], null, null, interlace: 1);
        var e = Assert.Throws<NotSupportedException>(() => Png.Decode(data));
        Assert.Contains("Interlaced", e.Message);
    }

    /// <summary>Applies one filter to every row, with the reference predictors.</summary>
    static byte[] Filter(byte[][] rows, int bpp, int filter)
    {
        var stride = rows[0].Length;
        var output = new List<byte>();
        for (var y = 0; y < rows.Length; y++)
        {
            output.Add((byte)filter);
            for (var x = 0; x < stride; x++)
            {
                // Left, above and above-left neighbours come from the unfiltered rows, because a
                // decoder predicts from bytes it has already restored. Those outside the image
                // count as 0.
                int a = x >= bpp ? rows[y][x - bpp] : 0,
                    b = y > 0 ? rows[y - 1][x] : 0,
                    c = x >= bpp && y > 0 ? rows[y - 1][x - bpp] : 0;
                var p = a + b - c;
                // Picks the neighbour nearest to a + b - c; ties go to a, then b, and a decoder
                // must break them in the same order. With a 0, b 255 and c 0 the estimate is 255,
                // so b wins.
                var paeth =
                    Math.Abs(p - a) <= Math.Abs(p - b) && Math.Abs(p - a) <= Math.Abs(p - c) ? a
                    : Math.Abs(p - b) <= Math.Abs(p - c) ? b
                    : c;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    _ => paeth,
                };
                // The cast wraps modulo 256: 240 - 255 = -15 is stored as 241, and adding 255 back
                // modulo 256 restores 240.
                output.Add((byte)(rows[y][x] - predictor));
            }
        }
        return [.. output];
    }

    /// <summary>
    /// Chunks go out in the order PNG requires: header first, palette before its alpha, both before
    /// the image data, and the end marker last. Null leaves out the optional chunk.
    /// </summary>
    static byte[] HandMade(int w, int h, int colorType, byte[] filtered, byte[]? palette, byte[]? alpha, int interlace = 0)
    {
        using var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        // Eight bits per sample. Bytes 10 and 11, the compression and filter methods, stay at 0,
        // the one value PNG defines for them.
        header[8] = 8;
        header[9] = (byte)colorType;
        header[12] = (byte)interlace;
        Chunk(ms, "IHDR", header);
        if (palette is not null)
            Chunk(ms, "PLTE", palette);
        if (alpha is not null)
            Chunk(ms, "tRNS", alpha);
        using var z = new MemoryStream();
        // The compressor must be disposed before the bytes are read, since that writes its last
        // block and checksum; the final argument keeps the memory stream open.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true))
            zs.Write(filtered);
        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// The length is big-endian and counts the body alone, not the type or the checksum.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] body)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(body);
        s.Write(new byte[4]); // the decoder does not check CRCs
    }
}
