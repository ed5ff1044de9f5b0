using TileTable.Platform;

namespace MainMenu;

/// <summary>Darkens a whole card as far as the carousel has dimmed its backing.</summary>
public sealed class CardShade : Component
{
    public Image source = null!;
    public Image shade = null!;

    protected override void LateUpdate()
    {
        var alpha = Math.Clamp((1f - source.Color.R) * 1.3f, 0f, 0.75f);
        if (Math.Abs(shade.Color.A - alpha) > 0.002f) shade.Color = new Color(0.06f, 0.04f, 0.02f, alpha);
    }
}
