using System.Collections;
using TileTable.Desktop;
using TileTable.Platform;

namespace TileTable.PadShots;

/// <summary>
/// Pictures of the gamepad's focus in the real window, for looking at: the game starts in a fresh data folder with
/// the privacy question answered, a scripted gamepad walks to the screen asked for, and the window's last frame is
/// written to a PNG as the game quits. For developers, under a display of the size to look at, for example
/// <c>xvfb-run -s "-screen 0 1280x800x24" dotnet run --project tools/TileTable.PadShots -- table /tmp/table.png</c>.
/// </summary>
public static class Program
{
    /// <summary>The window's size: PADSHOTS_SIZE ("1280x800"), else 1280 × 800.</summary>
    static (int Width, int Height) ScreenSize
    {
        get
        {
            var v = Environment.GetEnvironmentVariable("PADSHOTS_SIZE")?.Split('x');
            return v is { Length: 2 } && int.TryParse(v[0], out var w) && int.TryParse(v[1], out var h) ? (w, h) : (1280, 800);
        }
    }

    public static int Main(string[] args)
    {
        if (args.Length < 2 || args[0] is not ("main" or "store" or "table" or "keys" or "name" or "howto"))
        {
            Console.Error.WriteLine("usage: TileTable.PadShots main|store|table|keys|name|howto OUT.png [DATA_DIR]");
            return 2;
        }
        var dir = args.Length > 2 ? args[2] : Path.Combine(Path.GetTempPath(), "tiletable-padshots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // A window as large as the display: run it under a display of the size to look at.
        var cmd = CommandLine.Parse(new[] { "--data-dir", dir, "--capture", args[1], Environment.GetEnvironmentVariable("PADSHOTS_FULL") == "1" ? "--fullscreen" : "--windowed" });
        using var game = new DesktopGame(cmd, () =>
        {
            Prefs.SetInt(Data.PrefKeys.FirstTime, 1);
            WindowPrefs.StoreSize(ScreenSize.Width, ScreenSize.Height);
            TileTable.Game.GameEntry.Start();
            var driver = new GameObject("PadScript");
            GameObject.DontDestroyOnLoad(driver);
            driver.AddComponent<PadScript>().Mode = args[0];
        });
        game.Run();
        return game.ExitCode;
    }
}

/// <summary>Plugs a gamepad in and presses its buttons on a timeline, then quits.</summary>
public sealed class PadScript : Component
{
    public string Mode = "main";
    readonly SimulatedGamePad pad = new() { Name = "Scripted Pad" };
    bool started;

    protected override void Update()
    {
        if (!started) { started = true; StartCoroutine(Run()); }
        GamePad.Feed(pad.State);
    }

    static bool At(string scene) => SceneManager.ActiveScene?.Name == scene && TileTable.Game.LocalSceneManager.instance is { IsLoading: false };

    IEnumerator Press(PadButton b)
    {
        pad.Hold(b);
        yield return null;
        yield return null;
        pad.Release(b);
        yield return new WaitForSeconds(0.4f);
    }

    IEnumerator Run()
    {
        yield return new WaitUntil(() => At("MainMenu"));
        yield return new WaitForSeconds(2.5f);
        pad.Connect();
        yield return new WaitForSeconds(0.3f);
        yield return Press(PadButton.DPadUp); // shows the focus where it begins
        if (GameObject.FindInScenes("DailyRewardCanvas") is { ActiveSelf: true })
        {
            yield return Press(PadButton.A); // the day's reward, on the focus's first place
            yield return new WaitForSeconds(3f);
        }
        switch (Mode)
        {
            case "store":
                yield return Press(PadButton.Y);
                yield return new WaitForSeconds(1f);
                yield return Press(PadButton.DPadDown);
                yield return Press(PadButton.DPadRight);
                break;
            case "keys":
                yield return Press(PadButton.Start);
                yield return new WaitForSeconds(1f);
                var keys = GameObject.FindInScenes("SettingsCanvas/Panel/KeysButton");
                if (keys?.GetComponent<Button>() is { } b) PadFocus.Focus(b);
                yield return Press(PadButton.A);
                break;
            case "howto":
                var howto = GameObject.FindInScenes("MainCanvas/HowToPlayButton");
                if (howto?.GetComponent<Button>() is { } h) PadFocus.Focus(h);
                yield return Press(PadButton.A);
                yield return new WaitForSeconds(1f);
                for (var i = 0; i < 6; i++) yield return Press(PadButton.RightShoulder);
                break;
            case "name":
                yield return Press(PadButton.Start);
                yield return new WaitForSeconds(1f);
                var field = GameObject.FindObjectOfType<InputField>();
                if (field != null) PadFocus.Focus(field);
                yield return Press(PadButton.A);
                yield return Press(PadButton.DPadUp);
                yield return Press(PadButton.A);
                break;
            case "table":
                yield return Press(PadButton.X);
                yield return new WaitForSeconds(1f);
                yield return Press(PadButton.A);
                yield return new WaitUntil(() => At("InGame"));
                yield return new WaitForSeconds(8f);
                yield return Press(PadButton.DPadRight);
                yield return Press(PadButton.DPadRight);
                yield return Press(PadButton.DPadRight);
                break;
        }
        yield return new WaitForSeconds(1.5f);
        App.Quit();
    }
}
