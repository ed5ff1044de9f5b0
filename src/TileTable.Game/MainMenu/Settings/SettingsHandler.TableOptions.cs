using Data;
using TileTable.Platform;

namespace MainMenu;

/// <summary>The table's two comfort options: new tiles to the free end of the rack, and waiting after each round
/// for the player's continue. Both are off unless the player turns them on.</summary>
public partial class SettingsHandler
{
    public GameObject? freeEndOnFace, freeEndOffFace;
    public GameObject? waitOnFace, waitOffFace;

    public void FreeEndOn() => SetMark(PrefKeys.NewTilesToFreeEnd, freeEndOnFace, freeEndOffFace, true);
    public void FreeEndOff() => SetMark(PrefKeys.NewTilesToFreeEnd, freeEndOnFace, freeEndOffFace, false);
    public void WaitOn() => SetMark(PrefKeys.WaitAfterRound, waitOnFace, waitOffFace, true);
    public void WaitOff() => SetMark(PrefKeys.WaitAfterRound, waitOnFace, waitOffFace, false);

    void ShowTableOptions()
    {
        ShowFaces(freeEndOnFace, freeEndOffFace, Prefs.GetInt(PrefKeys.NewTilesToFreeEnd) != 0);
        ShowFaces(waitOnFace, waitOffFace, Prefs.GetInt(PrefKeys.WaitAfterRound) != 0);
    }
}
