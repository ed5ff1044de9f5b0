using BenchmarkDotNet.Attributes;
using StbImageSharp;
using TileTable.Desktop;

/// <summary>Decoding the game's own pictures to RGBA: the desktop's PNG decoder against StbImageSharp (what
/// MonoGame's Texture2D.FromStream decodes with). The loading picture alone, and every picture of the game.</summary>
[MemoryDiagnoser, MedianColumn]
public class PictureDecodeBenchmarks
{
    byte[] loading = null!;
    byte[] loadingPixels = null!;
    List<byte[]> all = null!;

    [GlobalSetup]
    public void Setup()
    {
        var root = Path.Combine(TileTable.Platform.App.FindAssetsFolder(), "Resources");
        loading = File.ReadAllBytes(Path.Combine(root, "UI", "Loading", "LoadingBackground.png"));
        all = Directory.EnumerateFiles(root, "*.png", SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal)
            .Select(File.ReadAllBytes).ToList();
        loadingPixels = PngDecoder.TryDecode(loading)!.Value.rgba;
    }

    /// <summary>The loading picture (1920 × 1080) shrunk to the size a 1280 × 720 window keeps it at.</summary>
    [Benchmark]
    public int LoadingPictureShrunk() => PictureScaler.Shrink(loadingPixels, 1920, 1080, 1358, 764).Length;

    [Benchmark]
    public int LoadingPictureOwnDecoder() => PngDecoder.TryDecode(loading)!.Value.width;

    [Benchmark]
    public int LoadingPictureStb() => ImageResult.FromMemory(loading, ColorComponents.RedGreenBlueAlpha).Width;

    [Benchmark]
    public long AllPicturesOwnDecoder()
    {
        long n = 0;
        foreach (var f in all) n += PngDecoder.TryDecode(f) is { } d ? d.width : 0;
        return n;
    }

    [Benchmark]
    public long AllPicturesStb()
    {
        long n = 0;
        foreach (var f in all) n += ImageResult.FromMemory(f, ColorComponents.RedGreenBlueAlpha).Width;
        return n;
    }
}
