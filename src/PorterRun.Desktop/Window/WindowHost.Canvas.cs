using System.Numerics;
using PorterRun.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace PorterRun.Desktop.Window;

// The game's UI canvas, drawn over the 3D view in the portrait area, in the engine's draw-list
// order. Images are sprites or plain rectangles; texts use the shipped TrueType font (or the
// text's own); a button shows it is pressed while the mouse holds it and for a moment after a click.
public sealed partial class WindowHost
{
    private readonly List<UiDrawItem> _uiItems = new();
    private const int ClickFeedbackFrames = 8;
    private float _textScale = 1f;

    private void DrawCanvas(World world)
    {
        UiDrawList.Collect(world, _uiItems);
        if (_uiItems.Count == 0) return;
        _textScale = TextScale;
        Button? held = null;
        // Pressed looks only while the mouse holds the button it was pressed on.
        if (!_paused && Raylib.IsMouseButtonDown(MouseButton.Left) && _devices.PressedButton is Button pressed
            && UiHitTest.ButtonAt(world, _viewport.ToReference(Raylib.GetMousePosition())) == pressed)
            held = pressed;
        long frame = world.Clock.FrameCount;

        Raylib.BeginScissorMode((int)_viewport.X, (int)_viewport.Y, (int)_viewport.Width, (int)_viewport.Height);
        foreach (var item in _uiItems)
        {
            var r = item.ScreenRect;
            var dst = new Rectangle(_viewport.X + r.X * _viewport.Scale, _viewport.Y + r.Y * _viewport.Scale, r.Z * _viewport.Scale, r.W * _viewport.Scale);
            var color = item.Color;
            if (item.Button is { } b && (b == held || (b.LastClickFrame >= 0 && frame - b.LastClickFrame < ClickFeedbackFrames)))
            {
                // Pressed: a little smaller and darker.
                dst = Shrink(dst, 0.94f);
                color = new Engine.Assets.Color(color.R * 0.82f, color.G * 0.82f, color.B * 0.82f, color.A);
            }
            if (item.Image is { } image) DrawImage(image, dst, SceneRenderer.ToRl(color));
            else if (item.Text is { } text) DrawText(text, dst, r, SceneRenderer.ToRl(color), color.A);
        }
        Raylib.EndScissorMode();
    }

    private static Rectangle Shrink(Rectangle r, float f) =>
        new(r.X + r.Width * (1 - f) / 2, r.Y + r.Height * (1 - f) / 2, r.Width * f, r.Height * f);

    private void DrawImage(Engine.UI.Image image, Rectangle dst, RlColor tint)
    {
        if (image.Sprite is not { Texture: { } tex } sprite || sprite.Rect.Z <= 0 || sprite.Rect.W <= 0)
        {
            Raylib.DrawRectangleRec(dst, tint);
            return;
        }
        var src = new Rectangle(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Z, sprite.Rect.W);
        if (image.PreserveAspect)
        {
            float scale = MathF.Min(dst.Width / src.Width, dst.Height / src.Height);
            float w = src.Width * scale, h = src.Height * scale;
            dst = new Rectangle(dst.X + (dst.Width - w) / 2, dst.Y + (dst.Height - h) / 2, w, h);
        }
        Raylib.DrawTexturePro(_scene.Textures.Get(tex), src, dst, Vector2.Zero, 0, tint);
    }

    private void DrawText(Engine.UI.Text text, Rectangle dst, Vector4 canvasRect, RlColor color, float alpha)
    {
        if (string.IsNullOrEmpty(text.Value)) return;
        var font = text.Font is { FilePath.Length: > 0 } f ? _fonts.Get(f.FilePath) : _fonts.Default;
        // Font size is in canvas units and follows the widget's scale (a popping label grows).
        var rt = text.GetComponent<RectTransform>();
        float widgetScale = rt is not null && rt.Size.Y > 0 ? canvasRect.W / rt.Size.Y : 1f;
        float normal = text.FontSize * widgetScale * _viewport.Scale;
        if (normal < 1) return;
        // Large text grows up to its box's height, and shrinks back to its box's width, never
        // below its normal size unless the widget asks to shrink to fit.
        float size = _textScale > 1f ? MathF.Max(normal, MathF.Min(normal * _textScale, dst.Height)) : normal;
        var measured = Raylib.MeasureTextEx(font, text.Value, size, 0);
        if ((text.ShrinkToFit || size > normal) && measured.X > dst.Width && measured.X > 0)
        {
            size = MathF.Max(size * dst.Width / measured.X, text.ShrinkToFit ? 0 : normal);
            measured = Raylib.MeasureTextEx(font, text.Value, size, 0);
        }
        float x = text.Alignment switch
        {
            TextAlign.Left => dst.X,
            TextAlign.Right => dst.X + dst.Width - measured.X,
            _ => dst.X + (dst.Width - measured.X) / 2,
        };
        var at = new Vector2(MathF.Round(x), MathF.Round(dst.Y + (dst.Height - measured.Y) / 2));
        if (text.Outline)
        {
            var oc = text.OutlineColor;
            var outline = SceneRenderer.ToRl(oc.WithAlpha(oc.A * alpha));
            float o = MathF.Max(1f, size * 0.06f);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                Raylib.DrawTextEx(font, text.Value, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, size, 0, outline);
            }
        }
        Raylib.DrawTextEx(font, text.Value, at, size, 0, color);
    }
}
