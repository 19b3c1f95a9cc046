/*
 * Converts between a Texture's RGBA bytes and PNG data, in memory or on disk. Encode emits the
 * signature, then the header, pixel and end chunks through WriteChunk, which frames each body with
 * its length, type and checksum. Decode walks the chunks, joins the pixel data, inflates it into
 * filtered rows, restores them top to bottom and widens each pixel to four channels. The static
 * tables are only read once built, so calls share no changing state.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Forecourt.Engine.Rendering;

/// <summary>
/// Reads and writes textures as PNG files with no dependency beyond the base library: writing
/// produces 8-bit RGBA; reading takes 8-bit greyscale, RGB or RGBA without interlacing, which
/// covers what we write and what common tools export.
/// </summary>
public static class PngFile
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static void Write(Texture texture, string path)
    {
        // Resolving the full path first makes a bare file name give the current directory instead
        // of an empty string.
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Encode(texture));
    }

    public static byte[] Encode(Texture texture)
    {
        using var ms = new MemoryStream();
        ms.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, texture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], texture.Height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        // Compression, filter method and interlacing; zero in the last means none, which Decode
        // requires.
        header[10] = header[11] = header[12] = 0;
        WriteChunk(ms, "IHDR", header);

        var stride = texture.Width * 4;
        using var raw = new MemoryStream();
        // Disposing the zlib stream flushes its last block and trailer, so this must end before
        // raw is read; leaveOpen keeps raw usable.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = 0; y < texture.Height; y++)
            {
                z.WriteByte(0); // filter: none
                z.Write(texture.Pixels, y * stride, stride);
            }
        }
        WriteChunk(ms, "IDAT", raw.ToArray());
        WriteChunk(ms, "IEND", ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }

    public static Texture Read(string path) => Decode(File.ReadAllBytes(path));

    /// <summary>Decodes a PNG; throws <see cref="InvalidDataException"/> for anything it cannot read.</summary>
    public static Texture Decode(byte[] data)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("Not a PNG file.");
        // A colour type of -1 survives when no IHDR is found, and the switch after the loop then
        // rejects the file.
        int width = 0, height = 0, colourType = -1;
        // Pixel data may be split over several IDAT chunks forming one zlib stream, so their
        // bodies are joined before inflating.
        using var idat = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= data.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (len < 0 || pos + 12 + len > data.Length) throw new InvalidDataException("Truncated PNG chunk.");
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("Only 8-bit, non-interlaced PNG files are read.");
                colourType = body[9];
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Length, type and checksum take four bytes each around the body: a 13-byte header
            // chunk at 8 puts the next at 33.
            pos += 12 + len;
        }
        // Bytes per pixel in the file; type 4 is greyscale with alpha.
        var channels = colourType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"PNG colour type {colourType} is not read.") };
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG without a size.");

        var stride = width * channels;
        var rows = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            var read = 0;
            while (read < rows.Length)
            {
                // Read may return less than asked, so the loop runs until rows is full.
                var n = z.Read(rows, read, rows.Length - read);
                if (n == 0) throw new InvalidDataException("PNG image data ends early.");
                read += n;
            }
        }

        var pixels = new byte[width * height * 4];
        // Stays zero for the first row, which has none above it; after each row the buffers swap,
        // so this holds the restored row, not the filtered one.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = rows[y * (stride + 1)];
            Array.Copy(rows, y * (stride + 1) + 1, cur, 0, stride);
            Unfilter(filter, cur, prev, channels);
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                var s = x * channels;
                switch (channels)
                {
                    case 1: pixels[o] = pixels[o + 1] = pixels[o + 2] = cur[s]; pixels[o + 3] = 255; break;
                    case 2: pixels[o] = pixels[o + 1] = pixels[o + 2] = cur[s]; pixels[o + 3] = cur[s + 1]; break;
                    case 3: pixels[o] = cur[s]; pixels[o + 1] = cur[s + 1]; pixels[o + 2] = cur[s + 2]; pixels[o + 3] = 255; break;
                    default: Array.Copy(cur, s, pixels, o, 4); break;
                }
            }
            (prev, cur) = (cur, prev);
        }
        return new Texture(width, height, pixels);
    }

    /// <summary>
    /// Restores a row in place, left to right, because the byte one pixel back must already be
    /// restored when it is used.
    /// </summary>
    private static void Unfilter(byte filter, byte[] cur, byte[] prev, int bpp)
    {
        for (var i = 0; i < cur.Length; i++)
        {
            int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            // Sums wrap at 256: with filter 2, a stored 100 under a 200 gives 44.
            cur[i] = filter switch
            {
                0 => cur[i],
                1 => (byte)(cur[i] + a),
                2 => (byte)(cur[i] + b),
                3 => (byte)(cur[i] + ((a + b) >> 1)),
                4 => (byte)(cur[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
            };
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 50, 60 and 52
    /// the estimate is 58, so 60 wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head[4..]);
        s.Write(head);
        s.Write(body);
        // The checksum covers type and body but not the length; the running value passes through
        // both calls and is inverted only at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, head[4..]), body) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Each entry is its index taken through eight shift steps: 128 shifts down to 1 in seven, and
    /// the eighth yields 0xEDB88320.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
