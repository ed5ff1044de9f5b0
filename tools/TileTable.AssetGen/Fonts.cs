namespace TileTable.AssetGen;

/// <summary>Copies the DejaVu fonts the game's text renderer uses, with their licence, into Resources/Fonts.</summary>
public static class Fonts
{
    const string SystemDir = "/usr/share/fonts/truetype/dejavu";
    static readonly string[] Files = { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" };

    public static void Install(string res)
    {
        var dir = Path.Combine(res, "Fonts");
        Directory.CreateDirectory(dir);
        foreach (var f in Files)
        {
            var dst = Path.Combine(dir, f);
            if (File.Exists(dst)) continue; // the committed copy is the one the pictures are drawn with
            var src = Path.Combine(SystemDir, f);
            if (!File.Exists(src)) throw new FileNotFoundException($"need {f}: install fonts-dejavu-core or restore assets/Resources/Fonts", src);
            File.Copy(src, dst);
        }
        var lic = Path.Combine(dir, "LICENSE-DejaVu.txt");
        if (!File.Exists(lic) && File.Exists("/usr/share/doc/fonts-dejavu-core/copyright"))
            File.Copy("/usr/share/doc/fonts-dejavu-core/copyright", lic);
    }
}
