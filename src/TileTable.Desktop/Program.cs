namespace TileTable.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("TileTable desktop host: not built yet.");
        return 1;
    }
}
