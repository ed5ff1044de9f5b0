using System.Numerics;

namespace TileTable.Platform;

/// <summary>
/// Something the gamepad's focus can rest on that is not a UI control: a part of the scene (a pile of tiles, a
/// rack) with a rectangle on the screen. <see cref="Area"/> gives the rectangle (virtual screen pixels; null: not
/// now), <see cref="Confirm"/> is the A button on it, and <see cref="Move"/> may take a direction for itself (a rack
/// moves its choice along) and answer false at its edge, where the focus moves on to the next element.
/// A target covered by the UI (a dialog's shade) cannot be focused.
/// </summary>
public sealed class PadTarget : Component
{
    internal static readonly OnList<PadTarget> On = new();
    public Func<RectF?>? Area { get; set; }
    public Action? Confirm { get; set; }
    public Func<PadDirection, bool>? Move { get; set; }
    /// <summary>Told when the focus comes to rest on it (true) or leaves it (false).</summary>
    public Action<bool>? Focused { get; set; }

    protected internal override void OnEnable() => On.Add(this);
    protected internal override void OnDisable() => On.Remove(this);

    /// <summary>The screen rectangle of a scene-space box (centre and size in scene units).</summary>
    public static RectF ScreenRect(Vector2 centre, Vector2 size)
    {
        var a = Camera.Main.WorldToScreenPoint(new Vector3(centre - size / 2f, 0));
        var b = Camera.Main.WorldToScreenPoint(new Vector3(centre + size / 2f, 0));
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }
}

/// <summary>A gamepad button that works a screen's control directly (X and Y for a screen's two main actions, the
/// shoulders for tabs and pages, Start for the menu): it clicks the <see cref="Button"/> on the same object, or runs
/// <see cref="Action"/>, whenever the object is shown and not covered by something above it. While the gamepad is in
/// use its glyph is drawn beside the control.</summary>
public sealed class PadShortcut : Component
{
    internal static readonly OnList<PadShortcut> On = new();
    public PadButton Button { get; set; }
    public Action? Action { get; set; }

    protected internal override void OnEnable() => On.Add(this);
    protected internal override void OnDisable() => On.Remove(this);

    /// <summary>Puts a shortcut on a control (or on any UI object with an action of its own).</summary>
    public static PadShortcut Add(GameObject g, PadButton button, Action? action = null)
    {
        var s = g.GetComponents<PadShortcut>().FirstOrDefault(x => x.Button == button) ?? g.AddComponent<PadShortcut>();
        s.Button = button;
        s.Action = action;
        return s;
    }

    /// <summary>The glyph of a button as the hints write it.</summary>
    public static string Glyph(PadButton b) => b switch
    {
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.Start => "Start",
        PadButton.Back => "Back",
        PadButton.DPadUp => "D-pad ↑",
        PadButton.DPadDown => "D-pad ↓",
        PadButton.DPadLeft => "D-pad ←",
        PadButton.DPadRight => "D-pad →",
        PadButton.LeftStick => "L3",
        PadButton.RightStick => "R3",
        _ => b.ToString(),
    };
}
