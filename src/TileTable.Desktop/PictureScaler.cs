namespace TileTable.Desktop;

/// <summary>
/// Pictures are kept at the size they are drawn at rather than the size of their file: a 1920 × 1080 backdrop in
/// a 1280 × 720 window, a 650 × 890 tile face drawn some sixty pixels wide. Kept sizes go in steps of half an
/// octave (1, 0.71, 0.5, 0.35 …), so a window resized a little does not load its pictures again, and a picture is
/// never kept smaller than it is drawn. Shrinking averages the pixels each kept pixel covers, which also looks
/// better than the renderer's sampling of a picture drawn at a fraction of its size.
/// </summary>
public static class PictureScaler
{
    /// <summary>The smallest factor a picture is kept at.</summary>
    public const float Smallest = 1f / 64;

    /// <summary>The factor a picture is kept at when it is drawn at most <paramref name="scale"/> times its size.</summary>
    public static float FactorFor(float scale)
    {
        if (!(scale < 1f)) return 1f; // also a scale that is not a number
        if (scale <= Smallest) return Smallest;
        var k = (int)Math.Floor(-2 * Math.Log2(scale) + 1e-6);
        return MathF.Pow(2f, -k / 2f);
    }

    /// <summary>The size a <paramref name="w"/> × <paramref name="h"/> picture is kept at for a factor.</summary>
    public static (int w, int h) SizeAt(int w, int h, float factor) =>
        factor >= 1f ? (w, h) : (Math.Max(1, (int)Math.Ceiling(w * factor - 1e-3)), Math.Max(1, (int)Math.Ceiling(h * factor - 1e-3)));

    const int One = 1 << 14;

    /// <summary>RGBA pixels (premultiplied, top row first) shrunk to <paramref name="nw"/> × <paramref name="nh"/>,
    /// each new pixel the average of the area it covers.</summary>
    public static byte[] Shrink(byte[] rgba, int w, int h, int nw, int nh)
    {
        if (nw > w || nh > h || nw < 1 || nh < 1) throw new ArgumentOutOfRangeException(nameof(nw), "only shrinks");
        if (nw == w && nh == h) return rgba;
        var (xs, xn, xw, xt) = Taps(w, nw);
        var (ys, yn, yw, yt) = Taps(h, nh);
        // Down first (w × h to w × nh), over whole rows at a time, then across (to nw × nh) on the fewer rows.
        // Rows are independent, so a big picture is shared among the cores (start-up waits for the first ones).
        var down = new byte[w * nh * 4];
        For(nh, w * h, () => new int[w * 4], (y, sums) =>
        {
            Array.Clear(sums);
            for (var t = 0; t < yn[y]; t++)
            {
                var row = rgba.AsSpan((ys[y] + t) * w * 4, w * 4);
                var k = yw[y * yt + t];
                for (var i = 0; i < row.Length; i++) sums[i] += row[i] * k;
            }
            var outRow = down.AsSpan(y * w * 4, w * 4);
            for (var i = 0; i < outRow.Length; i++) outRow[i] = Round(sums[i]);
        });
        var result = new byte[nw * nh * 4];
        For(nh, w * h, () => 0, (y, _) =>
        {
            var row = y * w * 4;
            var outRow = y * nw * 4;
            for (var x = 0; x < nw; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (var t = 0; t < xn[x]; t++)
                {
                    var i = row + (xs[x] + t) * 4;
                    var k = xw[x * xt + t];
                    r += down[i] * k; g += down[i + 1] * k; b += down[i + 2] * k; a += down[i + 3] * k;
                }
                var o = outRow + x * 4;
                result[o] = Round(r); result[o + 1] = Round(g); result[o + 2] = Round(b); result[o + 3] = Round(a);
            }
        });
        return result;
    }

    // Small pictures are not worth handing out; each helper has a scratch of its own.
    static void For<T>(int rows, int pixels, Func<T> scratch, Action<int, T> row)
    {
        if (pixels < 256 * 1024)
        {
            var mine = scratch();
            for (var y = 0; y < rows; y++) row(y, mine);
            return;
        }
        Parallel.For(0, rows, scratch, (y, _, mine) => { row(y, mine); return mine; }, _ => { });
    }

    static byte Round(int sum) => (byte)Math.Min(255, (sum + One / 2) >> 14);

    /// <summary>For each of <paramref name="m"/> new pixels along an axis of <paramref name="n"/>: the first old
    /// pixel it covers, how many, and their weights (summing to <see cref="One"/>), <c>taps</c> to a pixel.</summary>
    static (int[] start, int[] count, int[] weights, int taps) Taps(int n, int m)
    {
        var ratio = (double)n / m;
        var taps = (int)Math.Ceiling(ratio) + 1;
        var start = new int[m];
        var count = new int[m];
        var weights = new int[m * taps];
        for (var i = 0; i < m; i++)
        {
            var a = i * ratio;
            var b = Math.Min(n, (i + 1) * ratio);
            var first = (int)Math.Floor(a);
            var last = Math.Min(n - 1, (int)Math.Ceiling(b) - 1);
            start[i] = first;
            count[i] = last - first + 1;
            var given = 0;
            for (var j = first; j <= last; j++)
            {
                var cover = Math.Min(j + 1, b) - Math.Max(j, a);
                var k = j == last ? One - given : (int)Math.Round(cover / ratio * One);
                weights[i * taps + (j - first)] = k;
                given += k;
            }
        }
        return (start, count, weights, taps);
    }
}
