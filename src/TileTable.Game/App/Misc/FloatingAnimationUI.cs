using System.Collections;
using System.Numerics;
using TileTable.Platform;

namespace TileTable.Game;

/// <summary>An endless drift of a UI element around where it was placed: two 30-second legs, sideways and then up
/// or down by a rise chosen once, each with a slow turn.</summary>
public class FloatingAnimationUI : Component
{
    public const float LegTime = 30f;

    internal int rise;

    protected override void Start()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        rise = Rng.Range(0, 2) == 0 ? Rng.Range(20, 100) : Rng.Range(-100, -20);
        var start = rt.AnchoredPosition;
        rt.AnchoredPosition = new Vector2(start.X, start.Y + Rng.Range(-100, 100));
        StartCoroutine(Drift(rt, start));
    }

    IEnumerator Drift(RectTransform rt, Vector2 start)
    {
        while (true)
        {
            var r1 = Rng.Range(-100, 100);
            var r2 = Rng.Range(-100, 100);
            Leg(rt, new Vector2(start.X + r1, start.Y));
            yield return new WaitForSeconds(LegTime);
            Leg(rt, new Vector2(start.X + r2, start.Y + rise));
            yield return new WaitForSeconds(LegTime);
        }
    }

    void Leg(RectTransform rt, Vector2 to)
    {
        TweenEngine.To(() => new Vector3(rt.AnchoredPosition, 0), v => rt.AnchoredPosition = new Vector2(v.X, v.Y), new Vector3(to, 0), LegTime)
            .SetTarget(GameObject).SetAmbient();
        Transform.RotateTo(Rng.Range(0, 360), LegTime).SetAmbient();
    }
}
