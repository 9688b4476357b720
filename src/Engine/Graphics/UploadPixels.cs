namespace Glimtide.Engine.Graphics;

/// <summary>
/// A texture's pixels as the GPU is given them: level 0 with its transparent texels coloured like
/// their visible neighbours, then (when <see cref="Levels"/> &gt; 1) every smaller level down to
/// 1 x 1, each half the one before, rounded down, as OpenGL sizes them.
/// </summary>
public sealed class UploadPixels
{
    /// <summary>How many rings of transparent texels round a visible one take its colour.</summary>
    public const int BleedRings = 3;

    private UploadPixels(int version, int width, int height, byte[] data, int levels)
    {
        Version = version;
        Width = width;
        Height = height;
        Data = data;
        Levels = levels;
    }

    /// <summary>The texture's version the pixels were made from.</summary>
    public int Version { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The levels one after another, RGBA rows from the top.</summary>
    public byte[] Data { get; }

    public int Levels { get; }

    public bool HasMipmaps => Levels > 1;

    /// <summary>
    /// Makes the pixels from <paramref name="rgba"/> (never changed). The smaller levels are halved
    /// here rather than by the GPU: a software renderer's own mipmap generation compiles a shader
    /// the first time, which held up the first frame by over 100 ms.
    /// </summary>
    public static UploadPixels Make(byte[] rgba, int width, int height, int version, bool mipmaps, bool opaque = false)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        // An opaque picture (a JPEG) has no transparent texel to look for.
        var level0 = opaque ? rgba : BleedIntoTransparent(rgba, width, height) ?? rgba;
        if (!mipmaps) return new UploadPixels(version, width, height, level0, 1);
        int levels = LevelCount(width, height);
        var data = GC.AllocateUninitializedArray<byte>(ChainBytes(width, height));
        level0.AsSpan(0, width * height * 4).CopyTo(data);
        int offset = 0, w = width, h = height;
        for (int level = 1; level < levels; level++)
        {
            int size = w * h * 4;
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            Halve(data.AsSpan(offset, size), w, h, data.AsSpan(offset + size, nw * nh * 4), nw, nh);
            offset += size;
            (w, h) = (nw, nh);
        }
        return new UploadPixels(version, width, height, data, levels);
    }

    /// <summary>Levels made elsewhere (a page of sprites, each level laid out by hand), one after another as <see cref="Data"/> holds them.</summary>
    internal static UploadPixels FromChain(byte[] chain, int width, int height, int version, bool mipmaps = true)
    {
        if (chain.Length != (mipmaps ? ChainBytes(width, height) : width * height * 4)) throw new ArgumentException("the chain does not match the size", nameof(chain));
        return new UploadPixels(version, width, height, chain, mipmaps ? LevelCount(width, height) : 1);
    }

    /// <summary>Levels of a full chain: down to 1 x 1.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int size = Math.Max(width, height); size > 1; size /= 2) levels++;
        return levels;
    }

    /// <summary>Bytes of a full chain of RGBA levels.</summary>
    public static int ChainBytes(int width, int height)
    {
        int bytes = 0;
        int levels = LevelCount(width, height);
        for (int level = 0; level < levels; level++)
        {
            bytes += width * height * 4;
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
        }
        return bytes;
    }

    /// <summary>
    /// Each texel of the smaller level samples the larger one bilinearly at its own centre, as a
    /// GPU's mipmap generation does: an even side is the mean of two texels, an odd side weighs its
    /// neighbours by how near they lie.
    /// </summary>
    private static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh)
    {
        var xs = Taps(w, nw);
        var ys = Taps(h, nh);
        int row = w * 4;
        for (int y = 0; y < nh; y++)
        {
            var (y0, y1, fy) = ys[y];
            var top = src.Slice(y0 * row, row);
            var bottom = src.Slice(y1 * row, row);
            var target = dst.Slice(y * nw * 4, nw * 4);
            for (int x = 0; x < nw; x++)
            {
                var (x0, x1, fx) = xs[x];
                int a = x0 * 4, b = x1 * 4;
                for (int c = 0; c < 4; c++)
                {
                    float upper = top[a + c] + (top[b + c] - top[a + c]) * fx;
                    float lower = bottom[a + c] + (bottom[b + c] - bottom[a + c]) * fx;
                    target[x * 4 + c] = (byte)(upper + (lower - upper) * fy + 0.5f);
                }
            }
        }
    }

    /// <summary>For each texel of a side of <paramref name="to"/>: the two texels of <paramref name="from"/> it lies between and the weight of the second.</summary>
    private static (int First, int Second, float Weight)[] Taps(int from, int to)
    {
        var taps = new (int, int, float)[to];
        for (int i = 0; i < to; i++)
        {
            float at = (i + 0.5f) * from / to - 0.5f;
            int first = Math.Clamp((int)MathF.Floor(at), 0, from - 1);
            taps[i] = (first, Math.Min(first + 1, from - 1), Math.Clamp(at - first, 0f, 1f));
        }
        return taps;
    }

    /// <summary>
    /// Filtering mixes a fully transparent texel's colour into its visible neighbours; left black,
    /// it draws a dark fringe round every sprite. This copies the pixels with each transparent
    /// texel near a visible one given its neighbours' average colour (alpha stays 0), ring by ring.
    /// Null when no texel is fully transparent (nothing to do).
    /// </summary>
    public static byte[]? BleedIntoTransparent(byte[] rgba, int width, int height, int rings = BleedRings)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        int n = width * height;
        bool any = false;
        for (int i = 0; i < n; i++)
            if (rgba[i * 4 + 3] == 0) { any = true; break; }
        if (!any) return null;

        var result = (byte[])rgba.Clone();
        var known = new bool[n];
        for (int i = 0; i < n; i++) known[i] = rgba[i * 4 + 3] != 0;
        var filled = new List<int>();
        for (int ring = 0; ring < rings; ring++)
        {
            filled.Clear();
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int i = y * width + x;
                    if (known[i]) continue;
                    int r = 0, g = 0, b = 0, count = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        int yy = y + dy;
                        if (yy < 0 || yy >= height) continue;
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int xx = x + dx;
                            if (xx < 0 || xx >= width || (dx == 0 && dy == 0)) continue;
                            int j = yy * width + xx;
                            if (!known[j]) continue;
                            r += result[j * 4];
                            g += result[j * 4 + 1];
                            b += result[j * 4 + 2];
                            count++;
                        }
                    }
                    if (count == 0) continue;
                    result[i * 4] = (byte)(r / count);
                    result[i * 4 + 1] = (byte)(g / count);
                    result[i * 4 + 2] = (byte)(b / count);
                    filled.Add(i);
                }
            }
            if (filled.Count == 0) break;
            foreach (int i in filled) known[i] = true;
        }
        return result;
    }
}
