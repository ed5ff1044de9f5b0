using System.Numerics;
using TileTable.Platform;

namespace TileTable.Game;

/// <summary>
/// Animates the loading screen while it is up: the bar fills quickly at first and slows as it nears the end,
/// and a row of tiles hops in a wave above it.
/// </summary>
public sealed class LoadingScreen : Component
{
    public RectTransform? progressFill;
    public float progressWidth = 600f;
    public float progressHeight = 28f;
    public float progressY;
    public List<RectTransform> tiles = new();
    public float tilesY;

    double shownAt;

    public float Progress { get; private set; }

    protected override void OnEnable()
    {
        shownAt = Time.Elapsed;
        Animate();
    }

    protected override void Update() => Animate();

    void Animate()
    {
        var t = (float)(Time.Elapsed - shownAt);
        Progress = Math.Min(0.95f, 0.08f + 0.92f * (1f - MathF.Exp(-t / 0.3f)));
        if (progressFill != null)
        {
            var w = Math.Max(progressHeight, progressWidth * Progress);
            progressFill.Set(-progressWidth / 2f + w / 2f, progressY, w, progressHeight);
        }
        for (var i = 0; i < tiles.Count; i++)
        {
            var phase = t * 6f - i * 0.7f;
            var hop = MathF.Max(0f, MathF.Sin(phase));
            var p = tiles[i].AnchoredPosition;
            tiles[i].AnchoredPosition = new Vector2(p.X, tilesY - 26f * hop);
        }
    }
}
