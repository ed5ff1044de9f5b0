/*
 * Recolours a button's label when its animator enters a state, matching the state's name to one of
 * four static colours and writing it to a Text found under the animator's object.
 */
using TileTable.Platform;

namespace MainMenu;

/// <summary>On the look states of a menu button's animator: the button's label takes the colour of the state.</summary>
public class ButtomButton : StateBehaviour
{
    public static Color normalColor = new(0.5772f, 0.3173f, 0.5849f, 1f);
    public static Color highligthedColor = new(0.9811f, 0.5415f, 0.8727f, 1f);
    public static Color pressedColor = new(0.9811f, 0.5415f, 0.8727f, 1f);
    public static Color disabledColor = new(0.9811f, 0.5415f, 0.8727f, 1f);

    /// <summary>
    /// These names must match the switch cases in OnStateEnter, spelling and case included.
    /// </summary>
    public static readonly string[] States = { "Normal", "Highlighted", "Pressed", "Disabled" };

    public override void OnStateEnter(StateAnimator animator, string state)
    {
        Color? color = state switch
        {
            "Normal" => normalColor,
            "Highlighted" => highligthedColor,
            "Pressed" => pressedColor,
            "Disabled" => disabledColor,
            _ => null,
        };
        // An unlisted state leaves the label in its previous colour.
        if (color == null) return;
        var label = animator.GameObject.GetComponentInChildren<Text>(includeInactive: true);
        if (label != null) label.Color = color.Value;
    }
}
