using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace PorterRun.Desktop.Window;

// The pause menu's pages row (Wardrobe, Levels, Stats): three parts of one row, the focused one
// underlined while the row has the focus.
public sealed partial class WindowHost
{
    /// <summary>Which third of the pages row a point is over, 0 … 2.</summary>
    private static int PagePartAt(Rectangle row, Vector2 p) =>
        Math.Clamp((int)((p.X - row.X) / (row.Width / PauseMenu.PageLabels.Length)), 0, PauseMenu.PageLabels.Length - 1);

    private void DrawPagesRow(Rectangle r, float cy, float size, bool focused)
    {
        int n = PauseMenu.PageLabels.Length;
        float w = r.Width / n, s = _viewport.Scale;
        for (int k = 0; k < n; k++)
        {
            float cx = r.X + w * (k + 0.5f);
            bool on = focused && k == _menu.PagePart;
            // Fitted to its third of the row at any window size.
            DrawTextAt(PauseMenu.PageLabels[k], cx, cy, size, on ? FocusRing : MenuText, centred: true, w - 44 * s);
            if (k > 0) Raylib.DrawRectangleRec(new Rectangle(r.X + w * k - s * 2, r.Y + r.Height * 0.2f, MathF.Max(1, 4 * s), r.Height * 0.6f), MenuDim);
        }
    }
}
