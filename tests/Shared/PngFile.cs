/*
 * Decodes a PNG in two passes: it first walks the chunks for the header fields and compressed
 * image data, then inflates that data and undoes the row filters from top to bottom. Rows must be
 * decoded in order, since a filter may refer to the row above. Unsupported signatures, bit depths
 * and colour types raise InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Holdem.Testing;

/// <summary>Reads an 8-bit RGB or RGBA PNG into pixels, enough to check a screenshot.</summary>
public sealed class PngFile
{
    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels as 0xRRGGBB, row by row from the top.</summary>
    public int[] Pixels { get; }

    private PngFile(int w, int h, int[] pixels)
    {
        Width = w;
        Height = h;
        Pixels = pixels;
    }

    public int DistinctColours => Pixels.Distinct().Count();

    public static PngFile Read(string path)
    {
        var data = File.ReadAllBytes(path);
        byte[] signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, w = 0, h = 0, colourType = 0;
        // Image data may be split over several IDAT chunks that form one zlib stream, so they are
        // joined before inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8) throw new InvalidDataException("only 8-bit PNGs are read");
                colourType = body[9];
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // The 12 covers the length, type and checksum fields, four bytes each, around the
            // body.
            pos += 12 + len;
        }
        int bpp = colourType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {colourType} is not read") };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = w * bpp;
        var prev = new byte[stride];
        var line = new byte[stride];
        var pixels = new int[w * h];
        for (int y = 0; y < h; y++)
        {
            // Each row is preceded by its filter byte: an RGB image 2 pixels wide has a stride of
            // 6, so row 1 starts at 7.
            int at = y * (stride + 1);
            byte filter = bytes[at];
            Array.Copy(bytes, at + 1, line, 0, stride);
            for (int x = 0; x < stride; x++)
            {
                // Neighbours outside the image count as 0. The left one is already decoded because
                // the row is rewritten in place, and the byte casts wrap, so 200 + 100 gives 44.
                int a = x >= bpp ? line[x - bpp] : 0, b = prev[x], c = x >= bpp ? prev[x - bpp] : 0;
                line[x] = filter switch
                {
                    1 => (byte)(line[x] + a),
                    2 => (byte)(line[x] + b),
                    3 => (byte)(line[x] + (a + b) / 2),
                    4 => (byte)(line[x] + Paeth(a, b, c)),
                    _ => line[x],
                };
            }
            // Alpha is dropped.
            for (int x = 0; x < w; x++) pixels[y * w + x] = line[x * bpp] << 16 | line[x * bpp + 1] << 8 | line[x * bpp + 2];
            (prev, line) = (line, prev);
        }
        return new PngFile(w, h, pixels);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties favouring a, then b: for 10, 20, 12 the
    /// estimate is 18, so b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
