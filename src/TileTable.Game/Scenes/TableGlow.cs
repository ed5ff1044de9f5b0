using TileTable.Platform;

namespace Scenes;

/// <summary>A highlight on the table that breathes while it is shown.</summary>
public class TableGlow : Component
{
    public SpriteRenderer glow = null!;
    Tween? pulse;

    protected override void OnEnable()
    {
        glow.Color = glow.Color.WithAlpha(1f);
        pulse = glow.FadeTo(0.45f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetAmbient();
    }

    protected override void OnDisable() => pulse?.Kill();
}
