using Data;
using TileTable.Platform;

namespace MainMenu;

/// <summary>The owner's portrait on the profile screen, as it looks with the avatar, frame and charm in use.</summary>
public class PortraitPreview : Component
{
    public Image avatar = null!, frame = null!, charm = null!;
    int shownAvatar = -1, shownFrame = -1, shownCharm = -1;

    protected override void OnEnable() => Refresh();
    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        Show(avatar, "avatar", ref shownAvatar);
        Show(frame, "frame", ref shownFrame);
        Show(charm, "charm", ref shownCharm);
    }

    static void Show(Image image, string kind, ref int shown)
    {
        var chosen = GameData.GetPlayerChosenItem(kind);
        if (chosen == shown) return;
        shown = chosen;
        var sprite = Resources.Load<Sprite>($"Items/{kind}/{kind}{chosen}");
        if (sprite != null) image.Sprite = sprite;
    }
}
