using System.Collections;
using System.Numerics;
using TileTable.Platform;

namespace TileTable.Game;

/// <summary>An endless slow drift of a scene object: five 30-second steps of wander and turn, played forward and
/// back forever (one full cycle is five minutes).</summary>
public class FloatingAnimationGameObject : Component
{
    public static int xRange = 5, yRange = 5, zRange = 5;
    public static int loops = 5;
    public static float stepTime = 30f;
    public static Vector3 rotationBounds = new(0, 0, 90);

    /// <summary>The start point and the five step targets, with the angle reached at each.</summary>
    internal readonly List<(Vector3 position, float angle)> waypoints = new();

    protected override void Start()
    {
        rotationBounds = new Vector3(0, 0, 90);
        var target = Transform.Position;
        var angle = Transform.LocalRotation;
        waypoints.Clear();
        waypoints.Add((target, angle));
        for (var i = 0; i < loops; i++)
        {
            target += new Vector3(Rng.Range(-xRange, xRange), Rng.Range(-yRange, yRange), Rng.Range(-zRange, zRange));
            var z = Rng.Range(-rotationBounds.Z, rotationBounds.Z);
            angle += DeltaAngle(angle, z); // the shorter way round
            waypoints.Add((target, angle));
        }
        StartCoroutine(Drift());
    }

    // Forward through the steps and back again, forever: each leg a linear move and turn of stepTime.
    IEnumerator Drift()
    {
        while (true)
        {
            for (var i = 1; i < waypoints.Count; i++) yield return Leg(waypoints[i]);
            for (var i = waypoints.Count - 2; i >= 0; i--) yield return Leg(waypoints[i]);
        }
    }

    WaitForSeconds Leg((Vector3 position, float angle) to)
    {
        Transform.MoveTo(to.position, stepTime).SetEase(Ease.Linear).SetAmbient();
        Transform.RotateTo(to.angle, stepTime).SetEase(Ease.Linear).SetAmbient();
        return new WaitForSeconds(stepTime);
    }

    /// <summary>Signed turn from <paramref name="from"/> to <paramref name="to"/> degrees, in (−180, 180].</summary>
    internal static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }
}
