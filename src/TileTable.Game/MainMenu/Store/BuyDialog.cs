using TileTable.Platform;

namespace MainMenu;

/// <summary>Says why the buy button of the open dialog cannot be pressed.</summary>
public class BuyDialog : Component
{
    public Button buyButton = null!;
    public GameObject notEnough = null!;

    protected override void LateUpdate()
    {
        var show = !buyButton.Interactable;
        if (notEnough.ActiveSelf != show) notEnough.SetActive(show);
    }
}
