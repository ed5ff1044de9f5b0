using TileTable.Platform;

namespace MainMenu;

/// <summary>The buy dialog's parts, as its builder made them, and the line that says why the buy button cannot be
/// pressed.</summary>
public class BuyDialog : Component
{
    public Button buyButton = null!;
    /// <summary>The price, written on the buy button.</summary>
    public Text costText = null!;
    /// <summary>The name of the item on offer.</summary>
    public Text infoText = null!;
    public GameObject notEnough = null!;

    protected override void LateUpdate()
    {
        var show = !buyButton.Interactable;
        if (notEnough.ActiveSelf != show) notEnough.SetActive(show);
    }
}
