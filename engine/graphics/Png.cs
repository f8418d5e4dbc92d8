/*
 * Turns PNG bytes into a Texture2D and RGBA pixels back into PNG bytes. Decode walks the chunks,
 * gathering the header, palette, transparency and compressed data, then inflates the data, has
 * Unfilter restore the rows in place and expands each pixel to four bytes. Encode runs the other
 * way: it filters the rows, compresses them and hands header, data and end marker to WriteChunk,
 * which frames each with a length and a CRC. The one state kept between calls is the CRC table,
 * built on first use.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tellimo.Engine.Graphics;

/// <summary>
/// PNG reading and writing. Reads 8-bit greyscale, RGB, palette, greyscale with alpha and RGBA images with any row
/// filter (transparency chunks honoured); writes RGBA. Interlaced files are refused with a clear message.
/// </summary>
public static class Png
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static Texture2D Load(string path) => Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    public static Texture2D Decode(byte[] data, string name = "png")
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature))
            throw new InvalidDataException("Not a PNG file: the signature is missing.");
        int width = 0,
            height = 0,
            bitDepth = 0,
            colorType = -1;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        (int R, int G, int B)? transparentColor = null;
        // Image data may be split over several IDAT chunks that form a single zlib stream, so
        // their bodies are joined here before anything is inflated.
        using var idat = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= data.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            // The 12 is the framing round a body: four bytes each of length, type and CRC. A
            // length with the top bit set reads as negative and is refused here, before the slice
            // below.
            if (length < 0 || pos + 12 + length > data.Length)
                throw new InvalidDataException($"PNG chunk {type} runs past the end of the file.");
            var body = data.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    bitDepth = body[8];
                    colorType = body[9];
                    if (body[12] != 0)
                        throw new NotSupportedException(
                            "Interlaced (Adam7) PNG files are not supported; save the image without interlacing."
                        );
                    break;
                case "PLTE":
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    // The layout of tRNS depends on the colour type, so IHDR must already have
                    // been read: one alpha per palette entry for type 3, one 16-bit grey for type
                    // 0, three 16-bit samples for type 2. Types 4 and 6 carry their own alpha, so
                    // the chunk is ignored.
                    if (colorType == 3)
                        paletteAlpha = body.ToArray();
                    else if (colorType == 0 && length >= 2)
                    {
                        var g = BinaryPrimitives.ReadUInt16BigEndian(body);
                        transparentColor = (g, g, g);
                    }
                    else if (colorType == 2 && length >= 6)
                        transparentColor = (
                            BinaryPrimitives.ReadUInt16BigEndian(body),
                            BinaryPrimitives.ReadUInt16BigEndian(body[2..]),
                            BinaryPrimitives.ReadUInt16BigEndian(body[4..])
                        );
                    break;
                case "IDAT":
                    idat.Write(body);
                    break;
                case "IEND":
                    // Moving to the end stops the loop, and continue skips the advance below;
                    // bytes after IEND are ignored.
                    pos = data.Length;
                    continue;
            }
            pos += 12 + length;
        }
        // Both stay zero when no IHDR was met, so this catches a missing header as well as zero or
        // negative sizes.
        if (width <= 0 || height <= 0)
            throw new InvalidDataException("PNG file has no image header.");
        if (bitDepth != 8)
            throw new NotSupportedException($"Only 8-bit PNG files are supported, not {bitDepth}-bit.");
        var channels = colorType switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => throw new InvalidDataException($"Unknown PNG colour type {colorType}."),
        };
        if (colorType == 3 && palette is null)
            throw new InvalidDataException("Palette PNG file without a palette.");

        // Bytes in a row without its leading filter byte. An RGB image 10 pixels wide has a stride
        // of 30 and takes 31 bytes a row in raw.
        var stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            var read = 0;
            while (read < raw.Length)
            {
                // A decompressing stream may return fewer bytes than asked for, hence the loop;
                // zero means the data ran out before the last row.
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0)
                    throw new InvalidDataException("PNG image data ends early.");
                read += n;
            }
        }

        Unfilter(raw, stride, height, channels);

        var texture = new Texture2D(width, height, name);
        var px = texture.Pixels;
        for (var y = 0; y < height; y++)
        {
            // The final + 1 steps over the row's filter byte.
            var row = y * (stride + 1) + 1;
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                var s = row + x * channels;
                switch (colorType)
                {
                    case 0:
                        px[o] = px[o + 1] = px[o + 2] = raw[s];
                        // The key is 16 bits wide and the samples 8, so a key above 255 matches no
                        // pixel and the image stays opaque.
                        px[o + 3] = transparentColor is { } t0 && t0.R == raw[s] ? (byte)0 : (byte)255;
                        break;
                    case 2:
                        px[o] = raw[s];
                        px[o + 1] = raw[s + 1];
                        px[o + 2] = raw[s + 2];
                        px[o + 3] = transparentColor is { } t2 && t2 == (raw[s], raw[s + 1], raw[s + 2]) ? (byte)0 : (byte)255;
                        break;
                    case 3:
                        var i = raw[s];
                        // Entries are three bytes: a 6-byte palette accepts index 1 (last byte 5)
                        // and refuses index 2 (last byte 8).
                        if (i * 3 + 2 >= palette!.Length)
                            throw new InvalidDataException($"PNG palette index {i} is out of range.");
                        px[o] = palette[i * 3];
                        px[o + 1] = palette[i * 3 + 1];
                        px[o + 2] = palette[i * 3 + 2];
                        // The alpha table may be shorter than the palette; entries beyond its end
                        // are opaque.
                        px[o + 3] = paletteAlpha is not null && i < paletteAlpha.Length ? paletteAlpha[i] : (byte)255;
                        break;
                    case 4:
                        px[o] = px[o + 1] = px[o + 2] = raw[s];
                        px[o + 3] = raw[s + 1];
                        break;
                    default:
                        px[o] = raw[s];
                        px[o + 1] = raw[s + 1];
                        px[o + 2] = raw[s + 2];
                        px[o + 3] = raw[s + 3];
                        break;
                }
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Undoes the row filters in place. Rows go top down and bytes left to right because each byte
    /// is rebuilt from neighbours already restored. bpp is the distance to the same channel of the
    /// pixel on the left, which equals the channel count at 8 bits a sample.
    /// </summary>
    static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (var y = 0; y < height; y++)
        {
            var row = y * (stride + 1);
            var filter = raw[row];
            var cur = row + 1;
            // Negative for the first row, but b and c read it only when y > 0.
            var prev = cur - (stride + 1);
            for (var x = 0; x < stride; x++)
            {
                // a is the left neighbour, b the one above and c the one above left; those outside
                // the image count as zero.
                int a = x >= bpp ? raw[cur + x - bpp] : 0;
                int b = y > 0 ? raw[prev + x] : 0;
                int c = x >= bpp && y > 0 ? raw[prev + x - bpp] : 0;
                // Sums wrap modulo 256, as the filters require: 250 + 10 gives 4. The average is
                // taken in int, so 200 and 100 give 150 without losing the carry.
                raw[cur + x] = filter switch
                {
                    0 => raw[cur + x],
                    1 => (byte)(raw[cur + x] + a),
                    2 => (byte)(raw[cur + x] + b),
                    3 => (byte)(raw[cur + x] + ((a + b) >> 1)),
                    4 => (byte)(raw[cur + x] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"Unknown PNG row filter {filter}."),
                };
            }
        }
    }

    /// <summary>
    /// Picks whichever neighbour lies closest to a + b - c. For a = 10, b = 20, c = 12 the estimate
    /// is 18, the distances are 8, 2 and 6, and b wins. Ties go to a, then b; another order would
    /// decode some files wrongly.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a),
            pb = Math.Abs(p - b),
            pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a
            : pb <= pc ? b
            : c;
    }

    /// <summary>An RGBA PNG of the texture (rows from the top), with the Up filter, which suits screenshots well.</summary>
    public static byte[] Encode(Texture2D texture) => Encode(texture.Pixels, texture.Width, texture.Height);

    /// <summary>
    /// Expects four bytes a pixel, top row first and without padding between rows.
    /// </summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var stride = width * 4;
        var filtered = new byte[(stride + 1) * height];
        for (var y = 0; y < height; y++)
        {
            var o = y * (stride + 1);
            // The first row has none above it, so it is stored unfiltered (0); the others use Up
            // (2).
            filtered[o] = (byte)(y == 0 ? 0 : 2);
            for (var x = 0; x < stride; x++)
            {
                var v = rgba[y * stride + x];
                // The difference wraps and Unfilter's sum wraps back: 4 below 250 is stored as 10,
                // and 250 + 10 gives 4 again.
                filtered[o + 1 + x] = y == 0 ? v : (byte)(v - rgba[(y - 1) * stride + x]);
            }
        }
        using var compressed = new MemoryStream();
        // Disposing the compressor writes its last block, so this must finish before the length is
        // read below; leaveOpen keeps the memory stream usable for that.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(filtered);

        using var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        // Bit depth 8 and colour type 6 (RGBA); the zeros after them include the interlace flag
        // that Decode checks.
        header[8] = 8;
        header[9] = 6;
        header[10] = header[11] = header[12] = 0;
        WriteChunk(output, "IHDR", header);
        // GetBuffer exposes the whole backing array, spare capacity included, so it is cut to the
        // written length.
        WriteChunk(output, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>
    /// The length counts the body alone, while the CRC covers type and body. The type must have
    /// four ASCII characters, as each is cut to one byte.
    /// </summary>
    static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> buf = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(buf, body.Length);
        s.Write(buf);
        Span<byte> typeBytes = [(byte)type[0], (byte)type[1], (byte)type[2], (byte)type[3]];
        s.Write(typeBytes);
        s.Write(body);
        var crc = Crc32(typeBytes, body);
        BinaryPrimitives.WriteUInt32BigEndian(buf, crc);
        s.Write(buf);
    }

    static uint[]? crcTable;

    /// <summary>
    /// Checksums a followed by b as one run, carrying c across, so type and body need no joined
    /// copy.
    /// </summary>
    static uint Crc32(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        var table = crcTable ??= MakeTable();
        var c = 0xFFFFFFFFu;
        foreach (var x in a)
            c = table[(c ^ x) & 0xFF] ^ (c >> 8);
        foreach (var x in b)
            c = table[(c ^ x) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;

        static uint[] MakeTable()
        {
            var t = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                var c = n;
                // Eight steps, one per bit of the index. For n = 128, seven shifts bring the bit
                // down to 1 and the eighth step yields 0xEDB88320.
                for (var k = 0; k < 8; k++)
                    c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                t[n] = c;
            }
            return t;
        }
    }
}
