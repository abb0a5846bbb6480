using System.Numerics;

namespace PorterRun.Engine.UI;

/// <summary>One widget to draw: where, in which colour (its fade already applied), and what.</summary>
public readonly record struct UiDrawItem(Component Widget, Vector4 ScreenRect, Color Color, Button? Button)
{
    public Image? Image => Widget as Image;
    public Text? Text => Widget as Text;
}
