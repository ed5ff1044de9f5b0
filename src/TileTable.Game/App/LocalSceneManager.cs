using Data;
using System.Collections;
using TileTable.Platform;

namespace TileTable.Game;

/// <summary>
/// The scene flow. Every change of scene goes through it: the loading screen goes up, the scene loads, its texts
/// are filled in the chosen language, the loading screen comes down; for the table the first round is dealt one
/// frame later. Lives for the whole run on the object "LocalSceneManager".
/// </summary>
public sealed class LocalSceneManager : Component
{
    public const string ObjectName = "LocalSceneManager";
    public const string Consent = "Consent";
    public const string MainMenu = "MainMenu";
    public const string InGame = "InGame";
    /// <summary>How long the boot shows the loading screen before the first scene.</summary>
    public const float BootWait = 0.5f;

    public static LocalSceneManager? instance;

    public GameObject loadingScreenCanvas = null!;
    public SceneLocalizationHandler? loadingScreenLocalizationManager;

    /// <summary>True while a load routine runs (from the loading screen going up until it comes down).</summary>
    public bool IsLoading { get; private set; }

    public static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        if (instance == null || !Lasting.IsLive(instance)) instance = this;
        else if (instance != this) GameObject.Destroy(GameObject);

        GameObject.DontDestroyOnLoad(GameObject);
        if (loadingScreenCanvas != null) GameObject.DontDestroyOnLoad(loadingScreenCanvas);
        if (loadingScreenLocalizationManager != null) GameObject.DontDestroyOnLoad(loadingScreenLocalizationManager.GameObject);
        KRV.KRVLogger.KRVLogger.Initialize();
        StartCoroutine(StartRoutine());
    }

    IEnumerator StartRoutine()
    {
        yield return new WaitForSeconds(BootWait);
        if (Prefs.GetInt(PrefKeys.FirstTime) != 0) LoadMainMenu();
        else LoadConsent();
    }

    public void LoadConsent() => StartCoroutine(LoadRoutine(Consent));

    public void LoadMainMenu() => StartCoroutine(LoadRoutine(MainMenu));

    public void LoadInGame() => StartCoroutine(LoadInGameRoutine());

    IEnumerator LoadInGameRoutine()
    {
        yield return LoadRoutine(InGame);
        // The table's own start-up runs in the frame after the load; deal after it.
        yield return null;
        StartRound();
    }

    IEnumerator LoadRoutine(string sceneName)
    {
        IsLoading = true;
        FillLoadingScreenTexts();
        if (loadingScreenCanvas != null) loadingScreenCanvas.SetActive(true);

        yield return AsyncLoadingScreenManager.LoadScene(sceneName);

        var handlerName = sceneName + "LocalizationHandler";
        if (!FillSceneTexts(handlerName))
            Log.LogError($"Scene '{sceneName}' has no {handlerName}; its texts keep their designed values");

        FillLoadingScreenTexts();
        if (loadingScreenCanvas != null) loadingScreenCanvas.SetActive(false);
        IsLoading = false;
    }

    static void StartRound()
    {
        var manager = TileTable.Platform.GameObject.FindInScenes("GameManager");
        var round = manager?.GetComponent<IRoundStarter>();
        if (round != null) { round.NewRound(); return; }
        // A round controller that does not name the interface is still dealt through its public NewRound().
        foreach (var c in manager?.Components ?? Array.Empty<Component>())
        {
            var newRound = c.GetType().GetMethod("NewRound", Type.EmptyTypes);
            if (newRound == null || newRound.IsStatic) continue;
            newRound.Invoke(c, null);
            return;
        }
        Log.LogError("The table has no GameManager with a round controller; no round starts");
    }

    void FillLoadingScreenTexts()
    {
        if (loadingScreenLocalizationManager != null && loadingScreenLocalizationManager.IsAlive) loadingScreenLocalizationManager.Load();
    }

    static bool FillSceneTexts(string handlerName)
    {
        var handler = TileTable.Platform.GameObject.FindInScenes(handlerName)?.GetComponent<SceneLocalizationHandler>();
        if (handler == null) return false;
        handler.Load();
        return true;
    }
}
