using System.Numerics;
using Herobook.Ui;
using Raylib_cs;

namespace Herobook.Rendering;

/// <summary>Where the 1080 x 1920 canvas sits in the window: scaled to fit with its aspect kept, centred.</summary>
internal readonly record struct View(float Scale, float OffsetX, float OffsetY, float Dpi)
{
    public static View For(int screenW, int screenH, float dpi)
    {
        float s = Math.Min(screenW / Scene.Canvas.W, screenH / Scene.Canvas.H);
        if (s <= 0)
        {
            s = 0.01f;
        }
        return new View(s, (screenW - Scene.Canvas.W * s) / 2, (screenH - Scene.Canvas.H * s) / 2, dpi <= 0 ? 1 : dpi);
    }

    /// <summary>The window is wider than the page, so the page's height sets the scale.</summary>
    public bool Wide => OffsetX > 0.5f;

    public Vector2 ToScreen(float x, float y) => new(OffsetX + x * Scale, OffsetY + y * Scale);

    public Rectangle ToScreen(Rect r) => new(OffsetX + r.X * Scale, OffsetY + r.Y * Scale, r.W * Scale, r.H * Scale);

    public Vector2 ToCanvas(Vector2 screen) => new((screen.X - OffsetX) / Scale, (screen.Y - OffsetY) / Scale);

    /// <summary>Snaps a screen position to whole device pixels, which keeps text crisp.</summary>
    public Vector2 Snap(Vector2 p) => new(MathF.Round(p.X * Dpi) / Dpi, MathF.Round(p.Y * Dpi) / Dpi);
}
