using System.Numerics;

namespace Storyloom.Engine;

public enum CameraClear { SolidColor, Nothing }

/// <summary>
/// An orthographic camera looking down -z at the 2D world, y up. <see cref="OrthographicSize"/> is half the
/// visible height in world units; the width follows the screen's aspect. Cameras draw in depth order.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> s_all = new();

    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Lower depths draw first.</summary>
    public float Depth { get; set; }
    public CameraClear Clear { get; set; } = CameraClear.SolidColor;
    public Color BackgroundColor { get; set; } = Palette.NightPlum;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in AllCameras)
            {
                if (c.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Enabled cameras on active objects, by depth.</summary>
    public static IReadOnlyList<Camera> AllCameras
    {
        get
        {
            s_all.RemoveAll(static c => c.IsDestroyed);
            return s_all.Where(static c => c.IsActiveAndEnabled).OrderBy(static c => c.Depth).ToList();
        }
    }

    protected override void OnEnable() { if (!s_all.Contains(this)) s_all.Add(this); }
    protected override void OnDisable() => s_all.Remove(this);
    protected override void OnDestroy() => s_all.Remove(this);

    /// <summary>Width over height of what the camera shows (the screen's).</summary>
    public float Aspect => Screen.Height == 0 ? 1 : (float)Screen.Width / Screen.Height;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => Screen.Height / (2f * MathF.Max(1e-4f, OrthographicSize));

    /// <summary>World (x, y) to screen pixels (y up).</summary>
    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            float k = PixelsPerUnit;
            var p = Transform.Position;
            float rot = -Transform.RotationZ * MathF.PI / 180f;
            return Matrix3x2.CreateTranslation(-p.X, -p.Y) * Matrix3x2.CreateRotation(rot) * Matrix3x2.CreateScale(k)
                   * Matrix3x2.CreateTranslation(Screen.Width / 2f, Screen.Height / 2f);
        }
    }

    public Vector2 WorldToScreenPoint(Vector3 world) => Vector2.Transform(new Vector2(world.X, world.Y), WorldToScreenMatrix);

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        Matrix3x2.Invert(WorldToScreenMatrix, out var inv);
        var w = Vector2.Transform(screen, inv);
        return new Vector3(w.X, w.Y, 0);
    }

    /// <summary>The world rectangle in view (unrotated cameras).</summary>
    public Rect ViewRect
    {
        get
        {
            float h = OrthographicSize * 2, w = h * Aspect;
            var p = Transform.Position;
            return new Rect(p.X - w / 2, p.Y - h / 2, w, h);
        }
    }

    internal static void ResetAll() => s_all.Clear();
}
