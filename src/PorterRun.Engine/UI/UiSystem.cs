namespace PorterRun.Engine.UI;

/// <summary>Delivers the frame's clicks to buttons, in the touch pass: scripted clicks by node
/// name first, then pointer clicks through hit testing, each in the order the host gave them.</summary>
internal sealed class UiSystem(World world) : IWorldSystem
{
    internal readonly List<Button> Buttons = new();

    public void Register(Button b)
    {
        if (b._registered) return;
        b._registered = true;
        Buttons.Add(b);
    }

    public void Unregister(Button b)
    {
        if (!b._registered) return;
        b._registered = false;
        Buttons.Remove(b);
    }

    public void TouchPass()
    {
        var input = world.Input;
        for (int i = 0; i < input.ButtonClicks.Count; i++)
        {
            var name = input.ButtonClicks[i];
            var button = UiHitTest.ButtonByNodeName(world, name);
            if (button is null) { Log.Warning($"click on \"{name}\": no active button on a node of that name"); continue; }
            Deliver(button);
        }
        for (int i = 0; i < input.PointerClicks.Count; i++)
        {
            var button = UiHitTest.ButtonAt(world, input.PointerClicks[i]);
            if (button is not null) Deliver(button);
        }
    }

    private void Deliver(Button button)
    {
        try { button.Click(); }
        catch (Exception ex) { world.ReportException(ex, $"click handler of \"{button.Owner.Name}\""); }
    }
}
