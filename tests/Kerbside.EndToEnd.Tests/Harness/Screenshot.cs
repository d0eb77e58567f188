/*
 * Decodes a PNG into plain RGB bytes and offers measures on them, so that tests can judge a
 * picture without a reference image. Load is the only way to get an instance: it gathers the
 * compressed chunks, inflates them, undoes the row filters and drops any alpha. The measures then
 * only read the finished array, so they can be called in any order.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kerbside.EndToEnd.Tests.Harness;

/// <summary>The pixels of a PNG the game saved (8-bit RGB or RGBA, as raylib writes them), with a few measures for asserts.</summary>
public sealed class Screenshot
{
    /// <summary>
    /// Three bytes a pixel, rows from the top without padding, so the length is Width * Height * 3.
    /// </summary>
    private readonly byte[] _rgb;

    private Screenshot(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        _rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    public (int R, int G, int B) At(int x, int y)
    {
        // Coordinates outside the image are moved to its nearest edge. In an image 4 wide, pixel
        // (1, 2) starts at (2 * 4 + 1) * 3 = 27.
        int i = (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 3;
        return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
    }

    /// <summary>Mean colour of a rectangle given in fractions of the image (0..1, y down).</summary>
    public (double R, double G, double B) Mean(double x0, double y0, double x1, double y1)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        // Bounds are cut to whole pixels and the end is left out: 0.25 to 0.5 of 100 rows covers
        // rows 25 to 49. A rectangle with no pixels gives zeros, not a division by zero.
        for (int y = (int)(y0 * Height); y < (int)(y1 * Height); y++)
        {
            for (int x = (int)(x0 * Width); x < (int)(x1 * Width); x++)
            {
                var (pr, pg, pb) = At(x, y);
                r += pr;
                g += pg;
                b += pb;
                n++;
            }
        }
        return n == 0 ? (0, 0, 0) : (r / n, g / n, b / n);
    }

    /// <summary>Standard deviation of brightness over the whole image: near 0 for a blank frame.</summary>
    public double BrightnessDeviation()
    {
        double sum = 0, sum2 = 0;
        int n = Width * Height;
        for (int i = 0; i < n; i++)
        {
            double l = 0.299 * _rgb[i * 3] + 0.587 * _rgb[i * 3 + 1] + 0.114 * _rgb[i * 3 + 2];
            sum += l;
            sum2 += l * l;
        }
        double mean = sum / n;
        // Mean of the squares less the square of the mean. Rounding can push this just below zero
        // for a flat image, and the square root would then be NaN.
        return Math.Sqrt(Math.Max(0, sum2 / n - mean * mean));
    }

    /// <summary>How many distinct colours (at 5 bits per channel) the image holds.</summary>
    public int DistinctColors()
    {
        var seen = new HashSet<int>();
        // Packs the top five bits of each channel into one number: (255, 0, 8) gives 31 << 10 | 0
        // | 1 = 31745. Reds of 200 and 207 both become 25, so slight differences do not count.
        for (int i = 0; i < _rgb.Length; i += 3) seen.Add((_rgb[i] >> 3) << 10 | (_rgb[i + 1] >> 3) << 5 | _rgb[i + 2] >> 3);
        return seen.Count;
    }

    public static Screenshot Load(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{path} is not a PNG");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        for (int pos = 8; pos + 8 <= data.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                byte depth = body[8], colorType = body[9], interlace = body[12];
                channels = colorType switch { 2 => 3, 6 => 4, _ => 0 };
                // The decoding below relies on one byte per channel and on rows stored in order
                // from top to bottom.
                if (depth != 8 || channels == 0 || interlace != 0)
                    throw new InvalidDataException($"{path}: only 8-bit RGB or RGBA PNGs without interlacing are read here");
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks are pieces of a single zlib stream and must be joined before
                // inflating.
                idat.Write(body);
            }
            else if (type == "IEND")
            {
                break;
            }
            // Twelve bytes surround each body: four of length, four of type and four of checksum,
            // which is stepped over.
            pos += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is led by one filter byte, so an RGB image 2 wide takes 7 bytes a row.
        var raw = new byte[(stride + 1) * height];
        int read = 0;
        // One read may return fewer bytes than asked for, so reading goes on until the buffer is
        // full.
        while (read < raw.Length)
        {
            int n = z.Read(raw, read, raw.Length - read);
            if (n == 0) throw new InvalidDataException($"{path}: image data ends early");
            read += n;
        }

        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var cur = pixels.AsSpan(y * stride, stride);
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (int i = 0; i < stride; i++)
            {
                // Neighbours in the same channel, already decoded: a to the left, b above, c above
                // and to the left. Those outside the image count as 0.
                int a = i >= channels ? cur[i - channels] : 0;
                int b = y > 0 ? prev[i] : 0;
                int c = i >= channels && y > 0 ? prev[i - channels] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{path}: unknown row filter {filter}"),
                };
                // The cast keeps the low eight bits, as PNG filters require: 200 + 100 becomes 44.
                cur[i] = (byte)(line[i] + predicted);
            }
        }
        if (channels == 3) return new Screenshot(width, height, pixels);
        var rgb = new byte[width * height * 3];
        for (int i = 0, j = 0; i < pixels.Length; i += 4, j += 3)
        {
            rgb[j] = pixels[i];
            rgb[j + 1] = pixels[i + 1];
            rgb[j + 2] = pixels[i + 2];
        }
        return new Screenshot(width, height, rgb);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b; another order would
    /// decode wrongly. For 10, 20, 12 the target is 18, the distances are 8, 2, 6, and the result
    /// is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
