/*
 * Tests the two halves of shrinking pictures: FactorFor picks how small a picture may be kept for
 * the scale it is drawn at, and Shrink makes the smaller RGBA copy. Picture builds the inputs from
 * a function of x and y, so the expected averages can be worked out from the formula. The checks
 * go from flat colour through stripes, which allow a tolerance, to a small block average that must
 * match to the byte.
 */
namespace TileTable.Desktop.Tests;

public class PictureScalerTests
{
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(0.99f, 1f)]
    [InlineData(0.707f, 0.7071f)] // a 1920-wide backdrop in a 1280-wide window: 0.667
    [InlineData(0.667f, 0.7071f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.49f, 0.5f)]
    [InlineData(0.085f, 0.0884f)] // a 650-wide tile face drawn 55 pixels wide
    [InlineData(0.001f, PictureScaler.Smallest)]
    [InlineData(float.NaN, 1f)]
    public void AFactorIsTheSmallestHalfOctaveStepNotBelowTheScale(float scale, float factor)
    {
        // Steps are 1, 0.7071, 0.5 and so on, each the one before divided by the square root of
        // two. For 0.085 the step 0.0625 would be too small, so the answer is the one above it,
        // 0.0884.
        var f = PictureScaler.FactorFor(scale);
        Assert.Equal(factor, f, 3);
        // NaN is left out because any >= with it is false; the row above already pins its factor
        // to 1.
        Assert.True(float.IsNaN(scale) || f >= Math.Min(1f, Math.Max(scale, PictureScaler.Smallest)) - 1e-6f);
    }

    /// <summary>
    /// Rows follow one another without padding, four bytes a pixel, so pixel (x, y) starts at (y *
    /// w + x) * 4.
    /// </summary>
    static byte[] Picture(int w, int h, Func<int, int, (byte r, byte g, byte b, byte a)> at)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var (r, g, b, a) = at(x, y);
            var i = (y * w + x) * 4;
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
        }
        return px;
    }

    [Theory]
    [InlineData(1920, 1080, 1358, 764)]
    [InlineData(650, 890, 58, 79)]
    [InlineData(7, 5, 3, 2)]
    [InlineData(9, 9, 1, 1)]
    public void ShrinkingAveragesWhatEachPixelCovers(int w, int h, int nw, int nh)
    {
        // A flat colour stays that colour to the last pixel, edges included.
        var flat = PictureScaler.Shrink(Picture(w, h, (_, _) => (200, 100, 50, 255)), w, h, nw, nh);
        Assert.Equal(nw * nh * 4, flat.Length);
        for (var i = 0; i < flat.Length; i += 4) Assert.Equal((200, 100, 50, 255), (flat[i], flat[i + 1], flat[i + 2], flat[i + 3]));

        // Fine black and white stripes become an even grey rather than one of the two.
        var stripes = PictureScaler.Shrink(Picture(w, h, (x, _) => x % 2 == 0 ? ((byte)255, (byte)255, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)255)), w, h, nw, nh);
        var mean = 0.0;
        for (var i = 0; i < stripes.Length; i += 4) mean += stripes[i];
        mean /= nw * nh;
        // Even columns are white, so an odd width has one more white column than black. At width 9
        // that is 5 of 9, a mean near 142, inside the allowed 101 to 154.
        Assert.InRange(mean, 255 * (w / 2) / (double)w - 12, 255 * ((w + 1) / 2) / (double)w + 12);
        // Only where a result pixel covers at least two columns must each one be grey. From 1920
        // to 1358 it covers about 1.4, so a pixel may be nearly all one stripe.
        if (w / nw >= 2) for (var i = 0; i < stripes.Length; i += 4) Assert.InRange((int)stripes[i], 70, 185);
    }

    [Fact]
    public void HalvingTwoByTwoBlocksGivesTheirExactAverage()
    {
        var px = Picture(4, 2, (x, y) => ((byte)(x * 60 + y * 10), (byte)(x < 2 ? 0 : 255), 7, (byte)(x < 2 ? 100 : 200)));
        var half = PictureScaler.Shrink(px, 4, 2, 2, 1);
        // Red on the left averages 0, 60, 10 and 70 to 35, and on the right 120, 180, 130 and 190
        // to 155. Alpha is the same throughout each block, so weighting by it would not alter the
        // result.
        Assert.Equal(new byte[] { 35, 0, 7, 100, 155, 255, 7, 200 }, half);
        // A width of 5 from 4 would be enlarging, which Shrink refuses.
        Assert.Throws<ArgumentOutOfRangeException>(() => PictureScaler.Shrink(px, 4, 2, 5, 1));
    }
}
