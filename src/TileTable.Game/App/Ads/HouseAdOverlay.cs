/*
 * Builds the advertisement's canvas in code, counts down once per frame and reports the outcome to
 * the HouseAd that opened it. Open creates the objects and fills the fields that Update relies on.
 * The close button, Escape and the clock all end in Finish, which removes the canvas and calls
 * HouseAd.Closed, where the reward and the closed event are scheduled.
 */
using System.Globalization;
using Scenes;
using TileTable.Platform;

namespace TileTable.Game;

/// <summary>
/// The full-screen house advertisement: the picture, a countdown and a close button, above everything and across
/// scene changes. Its time running out counts as watched to the end; closing earlier does not.
/// </summary>
public sealed class HouseAdOverlay : Component
{
    public const string ObjectName = "HouseAdCanvas";

    HouseAd ad = null!;
    Action? onEarned;
    Text countdown = null!;
    double remaining;
    bool finished;

    public double Remaining => remaining;
    public HouseAd Ad => ad;

    /// <summary>The overlay on screen, if any.</summary>
    public static HouseAdOverlay? Current => TileTable.Platform.GameObject.FindInScenes(ObjectName)?.GetComponent<HouseAdOverlay>();

    /// <summary>
    /// An interstitial passes null for onEarned, so watching it to the end grants nothing.
    /// </summary>
    internal static HouseAdOverlay Open(HouseAd ad, double seconds, Action? onEarned)
    {
        HouseAdOverlay overlay;
        using (Runtime.BeginBuild())
        {
            var root = UiKit.Canvas(ObjectName, sortingOrder: 5000);
            var shade = UiKit.Dim(root, "Shade", 1f);
            shade.Color = new Color(0.02f, 0.02f, 0.02f, 1f);
            var picture = UiKit.Image(root, "Picture", "UI/HouseAd", 0, 0, 1920, 1080, raycast: true);
            picture.PreserveAspect = true;

            var badge = UiKit.Image(root, "Countdown", "UI/Panels/PanelDark", -960 + 110, -540 + 80, 150, 96);
            badge.Type = ImageType.Sliced;
            badge.Border = new System.Numerics.Vector4(48, 48, 48, 48);
            badge.BorderScale = 0.5f;
            var number = UiKit.Label(badge.GameObject, "Seconds", "", 0, -2, 120, 80, 52, Palette.Cream, bold: true);

            overlay = root.AddComponent<HouseAdOverlay>();
            UiKit.IconButton(root, "CloseButton", "UI/Icons/Close", 960 - 80, -540 + 80, 96, overlay.Close);
            overlay.ad = ad;
            overlay.onEarned = onEarned;
            overlay.countdown = number;
            // Holds the time to at least half a second: a setting of 0 or -3 gives 0.5, first
            // shown as "1".
            overlay.remaining = Math.Max(0.5, seconds);
            overlay.ShowSeconds();
            TileTable.Platform.GameObject.DontDestroyOnLoad(root);
        }
        return overlay;
    }

    protected override void Update()
    {
        if (finished) return;
        // Escape is tested before the clock, so pressing it in the frame where time would run out
        // still counts as closing early.
        if (Input.GetKeyDown(Key.Escape)) { Close(); return; }
        remaining -= Time.DeltaTime;
        if (remaining <= 0) { Finish(watched: true); return; }
        ShowSeconds();
    }

    /// <summary>
    /// Rounds up, so 4.2 left reads "5" and 0.3 reads "1".
    /// </summary>
    void ShowSeconds() =>
        countdown.Value = Math.Ceiling(Math.Max(0, remaining)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The viewer closes the advertisement before its time is up.</summary>
    public void Close() => Finish(watched: false);

    void Finish(bool watched)
    {
        // Only the first ending counts; a later Close can neither report twice nor change the
        // outcome.
        if (finished) return;
        finished = true;
        GameObject.Destroy(GameObject);
        // Passing null withholds the reward, but the closed event is still raised.
        ad.Closed(watched ? onEarned : null);
    }
}
