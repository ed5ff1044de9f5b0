using Data;
using Ingame;
using TileTable.Platform;

namespace TileTable.Game;

/// <summary>
/// The picture of the table that the how-to-play card "At the table" shows, taken from the game itself: a seeded
/// table is sat down at (no menus), the computers play, and on the owner's turn the top tile of the stack is drawn,
/// so the picture shows the offered discard beside it, the stack, the discard area lit and the finishing area
/// open. Once the table has settled <c>ready</c> is called (the desktop then captures the frame and quits;
/// tools/table-picture.sh makes the card's pictures from those captures). A developer's tool: the data folder
/// is a throwaway one.
/// </summary>
public static class TablePicture
{
    /// <summary>How long the table is left after the draw, so the tile has landed and the areas are lit.</summary>
    public const float SettleSeconds = 2.5f;

    public static void Start(string language, Action ready)
    {
        Prefs.SetString(PrefKeys.Localization, language);
        Prefs.SetInt(PrefKeys.FirstTime, 1);
        LocalizationManager.LoadLocalizedText(language);
        TableEntry.Enter();
        var driver = new GameObject("TablePicture").AddComponent<Driver>();
        driver.ready = ready;
        GameObject.DontDestroyOnLoad(driver.GameObject);
    }

    sealed class Driver : Component
    {
        public Action ready = null!;
        bool discarded, drew, done;
        double settleUntil;

        protected override void Update()
        {
            if (done) return;
            var table = GameObject.FindInScenes("GameManager")?.GetComponent<IngameManager>();
            if (table == null) return;
            if (!drew)
            {
                // The owner who starts discards first (a tile from the rack's right end), so that on the next
                // turn a discard is offered.
                if (table.phase == phases.HUMAN_TURN_SECOND && !discarded && table.human.hand.Count > 0)
                {
                    discarded = true;
                    table.PictureDiscard(table.human.hand[^1]);
                }
                else if (table.phase == phases.HUMAN_TURN_FIRST && table.discards[0] != null)
                {
                    table.PictureDraw();
                    drew = true;
                    settleUntil = Time.Elapsed + SettleSeconds;
                }
                return;
            }
            if (Time.Elapsed < settleUntil || table.phase != phases.HUMAN_TURN_SECOND) return;
            done = true;
            Log.LogInfo("The table's picture is ready");
            ready();
        }
    }
}
