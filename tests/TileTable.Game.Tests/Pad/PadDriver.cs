using TileTable.Platform;

namespace TileTable.Game.Tests.Pad;

/// <summary>Plays through the simulated gamepad only: the d-pad walks the focus to a control, A presses it.</summary>
public static class PadDriver
{
    static RectF Area(GameObject g) => PadFocus.Candidates().FirstOrDefault(c => c.Element.GameObject == g).Rect;

    public static string Describe(GameObject? g)
    {
        if (g == null) return "nothing";
        var s = g.Name;
        for (var p = g.Parent; p != null; p = p.Parent) s = p.Name + "/" + s;
        return s;
    }

    /// <summary>Moves the focus with the d-pad until it rests on <paramref name="target"/>, which must be focusable.</summary>
    public static void FocusOn(HeadlessHost host, GameObject target, int maxPresses = 40)
    {
        if (!host.Pad.Connected) { host.Pad.Connect(); host.Frame(); }
        if (PadFocus.CurrentObject == null || Input.LastDevice != InputDevice.GamePad) host.PressPad(PadButton.DPadDown); // wakes the focus
        if (!PadFocus.Candidates().Any(c => c.Element.GameObject == target))
            throw new Xunit.Sdk.XunitException($"{Describe(target)} cannot take the focus; it could: {string.Join(", ", PadFocus.Candidates().Select(c => Describe(c.Element.GameObject)))}");
        var tried = new HashSet<(GameObject?, PadButton)>();
        for (var i = 0; i < maxPresses; i++)
        {
            var at = PadFocus.CurrentObject;
            if (at == target) return;
            var from = PadFocus.FrameRect ?? Area(at!);
            var to = Area(target);
            var d = to.Center - from.Center;
            var ways = new List<PadButton>();
            var horizontal = d.X > 0 ? PadButton.DPadRight : PadButton.DPadLeft;
            var vertical = d.Y > 0 ? PadButton.DPadDown : PadButton.DPadUp;
            if (MathF.Abs(d.X) >= MathF.Abs(d.Y)) { ways.Add(horizontal); if (MathF.Abs(d.Y) > 1) ways.Add(vertical); }
            else { ways.Add(vertical); if (MathF.Abs(d.X) > 1) ways.Add(horizontal); }
            var way = ways.FirstOrDefault(w => !tried.Contains((at, w)), ways[0]);
            tried.Add((at, way));
            host.PressPad(way);
        }
        throw new Xunit.Sdk.XunitException($"the d-pad never reached {Describe(target)}; the focus is on {Describe(PadFocus.CurrentObject)}");
    }

    /// <summary>Walks the focus to the control and presses A on it.</summary>
    public static void Press(HeadlessHost host, GameObject target)
    {
        FocusOn(host, target);
        host.PressPad(PadButton.A);
    }
}
