using System.Numerics;

namespace TileTable.Platform;

/// <summary>
/// Orthographic camera. Screen coordinates are virtual pixels of the 1920 × 1080 reference screen, origin at the
/// top-left, y down (the host maps window pixels to these, letterboxing to 16:9).
/// </summary>
public sealed class Camera : Component
{
    public const float ScreenWidth = 1920f, ScreenHeight = 1080f;
    static Camera? main;

    /// <summary>Half the visible height in scene units (5.4 shows 10.8 units).</summary>
    public float OrthographicSize { get; set; } = 5.4f;
    public Color BackgroundColor { get; set; } = Color.FromBytes(20, 60, 40);

    public float Aspect => ScreenWidth / ScreenHeight;
    public float UnitsPerPixel => OrthographicSize * 2f / ScreenHeight;

    /// <summary>The first enabled camera (or the one marked main); created on demand at the origin.</summary>
    public static Camera Main
    {
        get
        {
            if (main != null && main.IsAlive) return main;
            main = GameObject.FindObjectOfType<Camera>();
            if (main == null)
            {
                var g = new GameObject("Main Camera");
                g.Transform.Position = new Vector3(0, 0, -10);
                main = g.AddComponent<Camera>();
            }
            return main;
        }
        set => main = value;
    }

    internal static void ResetMain() => main = null;

    protected internal override void Awake() { if (main == null || !main.IsAlive) main = this; }

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var c = Transform.Position;
        var upp = UnitsPerPixel;
        return new Vector3(c.X + (screen.X - ScreenWidth / 2f) * upp, c.Y - (screen.Y - ScreenHeight / 2f) * upp, 0f);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var c = Transform.Position;
        var upp = UnitsPerPixel;
        return new Vector2((world.X - c.X) / upp + ScreenWidth / 2f, -(world.Y - c.Y) / upp + ScreenHeight / 2f);
    }
}
