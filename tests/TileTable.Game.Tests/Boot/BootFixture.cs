using Scenes;
using TileTable.Game;
using TileTable.Game.Tests.Ads;
using TileTable.Platform;

namespace TileTable.Game.Tests.Boot;

/// <summary>Records when the scene flow deals the first round, and when the table's own start-up ran.</summary>
public sealed class RecordingRound : Component, IRoundStarter
{
    public static readonly List<string> Calls = new();
    public int StartedAt = -1;
    public int NewRoundAt = -1;
    protected override void Start() { StartedAt = Time.FrameCount; Calls.Add("Start"); }
    public void NewRound() { NewRoundAt = Time.FrameCount; Calls.Add("NewRound"); }
}

/// <summary>A game booted in the headless host, with stand-in "MainMenu" and "InGame" scenes.</summary>
public sealed class BootFixture : IDisposable
{
    public readonly string DataDir;
    readonly bool ownsDir;
    public HeadlessHost Host { get; private set; } = null!;
    public readonly ManualAdScheduler AdClock = new();
    /// <summary>(frame, visible) each time the loading screen's visibility changed.</summary>
    public readonly List<(int Frame, bool Visible)> LoadingSeen = new();
    /// <summary>The stand-in menu's text when the loading screen last came down.</summary>
    public string? TextsWhenHidden;

    public BootFixture(string? dataDir = null)
    {
        ownsDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "tiletable-boot-" + Guid.NewGuid().ToString("N"));
    }

    public void Start(Action? beforeBoot = null, Action<EngineOptions>? configure = null)
    {
        Host = HeadlessHost.CreateTemp(seed: 3, dataDir: DataDir, configure: configure);
        AdmobController.ResetStatics();
        LocalSceneManager.ResetStatics();
        LocalizationManager.ResetForTests();
        AudioController.ResetForTests();
        KRV.KRVLogger.KRVLogger.ResetForTests();
        RecordingRound.Calls.Clear();
        AdmobController.ServiceFactory = s => new HouseAdService(s.houseAd, AdClock, seed: 1);
        SceneManager.Register("MainMenu", _ =>
        {
            var c = UiKit.Canvas("MainMenuCanvas");
            UiKit.Label(c, "Text_loading", "designed", 0, 0, 400, 80);
            new GameObject("MainMenuLocalizationHandler", c).AddComponent<SceneLocalizationHandler>().AddAllUnder(c);
        });
        SceneManager.Register("InGame", _ =>
        {
            new GameObject("GameManager").AddComponent<RecordingRound>();
            new GameObject("InGameLocalizationHandler").AddComponent<SceneLocalizationHandler>();
        });
        beforeBoot?.Invoke();
        GameBoot.Start();
        Runtime.FrameDrawn += () =>
        {
            var visible = LoadingVisible;
            if (LoadingSeen.Count == 0 || LoadingSeen[^1].Visible != visible)
            {
                LoadingSeen.Add((Time.FrameCount, visible));
                if (!visible) TextsWhenHidden = GameObject.FindInScenes("Text_loading")?.GetComponent<Text>()?.Value;
            }
        };
    }

    public LocalSceneManager Flow => LocalSceneManager.instance!;
    public bool LoadingVisible => Flow.loadingScreenCanvas.ActiveInHierarchy;
    public string Scene => SceneManager.ActiveScene.Name;

    /// <summary>Runs until the scene is up and the loading screen down.</summary>
    public void RunUntilShown(string scene, double maxSeconds = 5)
    {
        Assert.True(Host.RunUntil(() => Scene == scene && !Flow.IsLoading, maxSeconds), $"{scene} not reached; at {Scene}");
    }

    public GameObject Find(string name) => GameObject.FindInScenes(name) ?? throw new Xunit.Sdk.XunitException($"no {name}");

    /// <summary>Ends the run the way the window does, so the preferences reach the disk.</summary>
    public void Stop()
    {
        Host.Quit();
        Host.Dispose();
        LoadingSeen.Clear();
    }

    public void Dispose()
    {
        AdmobController.ResetStatics();
        LocalSceneManager.ResetStatics();
        Host?.Dispose();
        if (ownsDir) try { Directory.Delete(DataDir, true); } catch { /* temp folder */ }
    }
}

/// <summary>A round controller that only has a public NewRound(), as the table's may.</summary>
public sealed class PlainRound : Component
{
    public int Dealt;
    public void NewRound() => Dealt++;
}
