/*
 * Paints one symbol per call, centred in the caller's rectangle. Paint reduces the rectangle to a
 * centre and a half-size, then a switch picks the shapes, with each offset and thickness a
 * fraction of that half-size so the symbol scales as a whole. Filled polygons go through Triangle,
 * which settles the winding, and rounded bars through Rounded, which converts a radius to raylib's
 * measure. Nothing is kept between calls, and later shapes cover earlier ones, so the order inside
 * a case matters.
 */
using System.Numerics;
using Raylib_cs;
using Riveteer.Engine;

namespace Riveteer.Window;

/// <summary>Draws the UI's symbols from simple shapes inside a rectangle, in one colour, so the game needs no picture files.</summary>
internal static class RaylibIconPainter
{
    private const int Segments = 28;

    public static void Paint(UiIcon icon, Rectangle r, Color color)
    {
        // The shorter side sets the scale, so a 100 by 40 rectangle gives h = 20 and an
        // undistorted symbol in its middle.
        float size = MathF.Min(r.Width, r.Height);
        Vector2 c = new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float h = size * 0.5f;
        // Y grows downward, so negative Y offsets lie above the centre. An icon with no case here
        // draws nothing.
        switch (icon)
        {
            case UiIcon.ArrowLeft:
                Triangle(c + new Vector2(-h * 0.75f, 0f), c + new Vector2(h * 0.5f, -h * 0.7f), c + new Vector2(h * 0.5f, h * 0.7f), color);
                break;
            case UiIcon.ArrowRight:
            case UiIcon.Play:
                Triangle(c + new Vector2(h * 0.75f, 0f), c + new Vector2(-h * 0.5f, -h * 0.7f), c + new Vector2(-h * 0.5f, h * 0.7f), color);
                break;
            case UiIcon.ArrowUp:
                Triangle(c + new Vector2(0f, -h * 0.75f), c + new Vector2(-h * 0.7f, h * 0.5f), c + new Vector2(h * 0.7f, h * 0.5f), color);
                break;
            case UiIcon.ArrowDown:
                Triangle(c + new Vector2(0f, h * 0.75f), c + new Vector2(-h * 0.7f, -h * 0.5f), c + new Vector2(h * 0.7f, -h * 0.5f), color);
                break;
            case UiIcon.Pause:
                Rounded(new Rectangle(c.X - h * 0.55f, c.Y - h * 0.65f, h * 0.38f, h * 1.3f), h * 0.1f, color);
                Rounded(new Rectangle(c.X + h * 0.17f, c.Y - h * 0.65f, h * 0.38f, h * 1.3f), h * 0.1f, color);
                break;
            case UiIcon.Close:
                Raylib.DrawLineEx(c + new Vector2(-h * 0.55f, -h * 0.55f), c + new Vector2(h * 0.55f, h * 0.55f), h * 0.28f, color);
                Raylib.DrawLineEx(c + new Vector2(h * 0.55f, -h * 0.55f), c + new Vector2(-h * 0.55f, h * 0.55f), h * 0.28f, color);
                break;
            case UiIcon.Hat:
                // A hard hat: dome, ridge and brim.
                Raylib.DrawCircleSector(c + new Vector2(0f, h * 0.25f), h * 0.72f, 180f, 360f, Segments, color);
                // The brim starts at 0.2h, just above the dome's flat base at 0.25h, so the
                // overlap leaves no gap.
                Rounded(new Rectangle(c.X - h * 0.95f, c.Y + h * 0.2f, h * 1.9f, h * 0.3f), h * 0.12f, color);
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.1f, c.Y - h * 0.5f, h * 0.2f, h * 0.7f), Darker(color));
                break;
            case UiIcon.Coin:
                Raylib.DrawCircleV(c, h * 0.9f, color);
                // The darker disc must come between the other two: the last one covers its middle
                // and leaves a rim 0.12h wide.
                Raylib.DrawCircleV(c, h * 0.68f, Darker(color));
                Raylib.DrawCircleV(c, h * 0.56f, color);
                Rounded(new Rectangle(c.X - h * 0.1f, c.Y - h * 0.35f, h * 0.2f, h * 0.7f), h * 0.08f, Darker(color));
                break;
            case UiIcon.Star:
                Star(c, h * 0.95f, h * 0.42f, color);
                break;
            case UiIcon.Clock:
                Raylib.DrawRing(c, h * 0.68f, h * 0.88f, 0f, 360f, Segments, color);
                Raylib.DrawLineEx(c, c + new Vector2(0f, -h * 0.5f), h * 0.14f, color);
                Raylib.DrawLineEx(c, c + new Vector2(h * 0.38f, 0f), h * 0.14f, color);
                Raylib.DrawCircleV(c, h * 0.1f, color);
                break;
            case UiIcon.Hammer:
                Rounded(new Rectangle(c.X - h * 0.11f, c.Y - h * 0.35f, h * 0.22f, h * 1.2f), h * 0.08f, color);
                // The head reaches down to -0.3h and the handle starts at -0.35h, so the two join.
                Rounded(new Rectangle(c.X - h * 0.7f, c.Y - h * 0.8f, h * 1.4f, h * 0.5f), h * 0.1f, color);
                break;
        }
    }

    private static void Star(Vector2 c, float outer, float inner, Color color)
    {
        for (int i = 0; i < 5; i++)
        {
            // Starts at -90 degrees, straight up on screen, and steps by 72; the inner corners sit
            // 36 degrees to either side, shared with the neighbouring points.
            float a0 = -MathF.PI / 2f + i * 2f * MathF.PI / 5f;
            float aLeft = a0 - MathF.PI / 5f;
            float aRight = a0 + MathF.PI / 5f;
            Vector2 tip = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * outer;
            Vector2 left = c + new Vector2(MathF.Cos(aLeft), MathF.Sin(aLeft)) * inner;
            Vector2 right = c + new Vector2(MathF.Cos(aRight), MathF.Sin(aRight)) * inner;
            Triangle(tip, left, right, color);
            // Fills this point's fifth of the core, which the tip triangle leaves open.
            Triangle(c, left, right, color);
        }
    }

    /// <summary>Raylib fills only counter-clockwise triangles as seen on screen; put the points in that order.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // With Y down, a positive cross product means clockwise on screen: (0,0), (1,0), (0,1)
        // gives 1, so b and c swap.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) Raylib.DrawTriangle(a, c, b, color);
        else Raylib.DrawTriangle(a, b, c, color);
    }

    private static void Rounded(Rectangle r, float radius, Color color)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        // Raylib takes roundness as a share of half the shorter side: radius 2 on a side of 10
        // gives 0.4. An empty rectangle skips the division.
        Raylib.DrawRectangleRounded(r, shorter <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f), 6, color);
    }

    /// <summary>
    /// Channels truncate, so 255 becomes 183; alpha stays as given.
    /// </summary>
    private static Color Darker(Color c) => new((byte)(c.R * 0.72f), (byte)(c.G * 0.72f), (byte)(c.B * 0.72f), c.A);
}
