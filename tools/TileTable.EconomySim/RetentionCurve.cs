namespace TileTable.EconomySim;

/// <summary>
/// The share of a day's new players who have not churned at each age in days: 1 at age 0, the configured
/// points in between, the logarithm of the share straight between them, and past the last point the last
/// stretch's daily loss carried on. A player's lifetime is drawn once: it stays while the share at its age is
/// above its own draw, so the curve is met exactly in expectation.
/// </summary>
public sealed class RetentionCurve
{
    readonly double[] share;

    public RetentionCurve(IReadOnlyList<(int Age, double Share)> points, int maxAge)
    {
        share = new double[maxAge + 2];
        var pts = new List<(int Age, double Share)> { (0, 1.0) };
        pts.AddRange(points);
        for (var a = 0; a < share.Length; a++) share[a] = At(pts, a);
    }

    static double At(List<(int Age, double Share)> pts, int age)
    {
        for (var i = 1; i < pts.Count; i++)
        {
            if (age > pts[i].Age) continue;
            var (a0, s0) = pts[i - 1];
            var (a1, s1) = pts[i];
            var t = (double)(age - a0) / (a1 - a0);
            return Math.Exp(Math.Log(s0) + t * (Math.Log(s1) - Math.Log(s0)));
        }
        // Past the last point: the last stretch's loss per day goes on.
        var (pa, ps) = pts[^2];
        var (la, ls) = pts[^1];
        var perDay = (Math.Log(ls) - Math.Log(ps)) / (la - pa);
        return Math.Exp(Math.Log(ls) + perDay * (age - la));
    }

    /// <summary>The share still playing at <paramref name="age"/> days.</summary>
    public double Share(int age) => share[Math.Clamp(age, 0, share.Length - 1)];

    /// <summary>The first age at which a player with draw <paramref name="u"/> (0 to 1) has churned; ages before it
    /// are played. Past the table's end the player never churns within the run.</summary>
    public int ChurnAge(double u)
    {
        for (var a = 1; a < share.Length; a++)
            if (share[a] <= u) return a;
        return int.MaxValue;
    }
}
