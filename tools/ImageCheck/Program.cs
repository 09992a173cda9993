/*
 * Takes one path and turns what it finds there into an exit code: 2 for wrong usage, 1 for a file
 * that is missing, unreadable or blank, 0 otherwise. PngStats.Read does the decoding: it walks the
 * chunks, inflates the joined image data, undoes the row filters and counts colours on a grid. It
 * reports input it can't handle by throwing InvalidDataException, which the top-level code catches
 * and prints to standard error.
 */
using System.IO.Compression;

// Checks that a screenshot exists, is a PNG, and is not one flat colour (a window that drew nothing).
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: ImageCheck FILE.png");
    return 2;
}
string path = args[0];
if (!File.Exists(path))
{
    Console.Error.WriteLine($"imagecheck: {path} was not written");
    return 1;
}
try
{
    var (w, h, distinct) = PngStats.Read(File.ReadAllBytes(path));
    Console.WriteLine($"imagecheck: {path}: {w}x{h}, {distinct} distinct colours sampled");
    if (distinct < 2)
    {
        Console.Error.WriteLine($"imagecheck: {path} is blank (one colour)");
        return 1;
    }
    return 0;
}
catch (Exception ex) when (ex is InvalidDataException or IOException)
{
    Console.Error.WriteLine($"imagecheck: {path} is not a readable PNG: {ex.Message}");
    return 1;
}

internal static class PngStats
{
    /// <summary>Width, height and the number of distinct colours on a sampled grid of an 8-bit RGB/RGBA PNG.</summary>
    public static (int Width, int Height, int Distinct) Read(byte[] png)
    {
        ReadOnlySpan<byte> sig = [137, 80, 78, 71, 13, 10, 26, 10];
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("no PNG signature");
        int pos = 8, width = 0, height = 0, colorType = 0, depth = 0;
        // The IDAT chunks are pieces of a single zlib stream, so they are joined here before
        // inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= png.Length)
        {
            int len = (png[pos] << 24) | (png[pos + 1] << 16) | (png[pos + 2] << 8) | png[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            // The 12 bytes are the length, type and checksum around the data. A length with its
            // top bit set turns negative and is refused here too.
            if (len < 0 || pos + 12 + len > png.Length) throw new InvalidDataException("truncated chunk");
            var data = png.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = (data[0] << 24) | (data[1] << 16) | (data[2] << 8) | data[3];
                height = (data[4] << 24) | (data[5] << 16) | (data[6] << 8) | data[7];
                depth = data[8];
                colorType = data[9];
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        // A file without an IHDR chunk also stops here, because depth is still 0.
        if (depth != 8 || (colorType != 2 && colorType != 6)) throw new InvalidDataException($"unsupported PNG (depth {depth}, colour type {colorType})");
        int bpp = colorType == 6 ? 4 : 3;
        // Writing left the position at the end, where the inflater would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] bytes = raw.ToArray();
        int stride = width * bpp;
        // Starts as zeros, which is what the filters expect as the row above the first one.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var colours = new HashSet<int>();
        int p = 0;
        for (int y = 0; y < height; y++)
        {
            // Each row is one filter byte followed by stride bytes: 100 RGB pixels take 301.
            byte filter = bytes[p++];
            Array.Copy(bytes, p, cur, 0, stride);
            p += stride;
            for (int i = 0; i < stride; i++)
            {
                // a is the same channel one pixel to the left, b the byte above, c the one above
                // a. a must already be decoded, so the row is worked left to right in place. Sums
                // wrap at 256: with filter 1, 250 and a = 10 give 4.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                cur[i] = filter switch
                {
                    0 => cur[i],
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + b),
                    3 => (byte)(cur[i] + ((a + b) >> 1)),
                    4 => (byte)(cur[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException("bad filter"),
                };
            }
            // Only the counting skips rows; each row is still decoded because the next may build
            // on it. A 20x20 image gives 9 samples, at 0, 8 and 16 both ways. Alpha is left out,
            // so pixels differing only in transparency count as one colour.
            if (y % 8 == 0)
                for (int x = 0; x < width; x += 8)
                    colours.Add((cur[x * bpp] << 16) | (cur[x * bpp + 1] << 8) | cur[x * bpp + 2]);
            (prev, cur) = (cur, prev);
        }
        return (width, height, colours.Count);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
