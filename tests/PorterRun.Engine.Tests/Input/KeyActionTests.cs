/*
 * Follows key presses from an input script to the actions bound to them. HeadlessHost covers the
 * whole path, while the other tests use KeyActions alone for dispatch order and ScriptedInput
 * alone for the way a frame's keys are handed over. A binding is an IDisposable, and disposing it
 * unbinds. Input is addressed by frame number, so Fill and TakeKeys must be given the frame that
 * the script names.
 */
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Input;

/// <summary>Key presses by name, from a script, through the world's key actions.</summary>
public class KeyActionTests
{
    [Fact]
    public void ScriptedKey_ReachesTheWorldsBinding_InTheTouchPassOfItsFrame()
    {
        // In each script line the first number is the frame in which the event happens. Two keys
        // share frame 5, which also checks that they arrive in script order.
        using var host = new HeadlessHost(1, InputScript.Parse("3 key M\n5 key M\n5 key F5"));
        var log = new List<string>();
        host.World.Keys.Bind(KeyNames.M, () => log.Add($"M@{host.World.Clock.FrameCount}"));
        host.World.Keys.Bind(KeyNames.F5, () => log.Add($"F5@{host.World.Clock.FrameCount}"));

        host.Step(6);

        Assert.Equal(["M@3", "M@5", "F5@5"], log);
    }

    [Fact]
    public void NewestBindingIsAskedFirst_AndAPassedPressGoesOnToTheOlder()
    {
        var keys = new KeyActions();
        var log = new List<string>();
        bool menuOpen = false;
        keys.Bind(KeyNames.Enter, () => log.Add("button"));
        // This handler returns a bool: false passes the press on to the older binding, true ends
        // it. The handler above returns nothing, and its press counts as handled.
        var menu = keys.Bind(KeyNames.Enter, () => { if (!menuOpen) return false; log.Add("menu"); return true; });

        keys.Dispatch(KeyNames.Enter);
        menuOpen = true;
        keys.Dispatch(KeyNames.Enter);
        menu.Dispose();
        keys.Dispatch(KeyNames.Enter);

        Assert.Equal(["button", "menu", "button"], log);
        // With no binding for the key, Dispatch answers false.
        Assert.False(keys.Dispatch(KeyNames.Space));
    }

    [Fact]
    public void ActionThatUnbindsDuringDispatch_TakesEffectFromTheNextPress()
    {
        var keys = new KeyActions();
        int a = 0, b = 0;
        IDisposable? second = null;
        keys.Bind(KeyNames.R, () => { b++; return true; });
        // The first press calls this one, which unbinds itself and passes on, so the older handler
        // runs as well: a = 1, b = 1. The second press reaches the older alone: b = 2.
        second = keys.Bind(KeyNames.R, () => { a++; second!.Dispose(); return false; });

        keys.Dispatch(KeyNames.R);
        keys.Dispatch(KeyNames.R);

        Assert.Equal((1, 2), (a, b));
        Assert.True(keys.IsBound(KeyNames.R));
    }

    [Fact]
    public void TakeKeys_MovesAFramesKeysOutOnce_AndFillThenLeavesThemOut()
    {
        var input = new ScriptedInput(InputScript.Parse("4 key Escape\n4 update 3\n4 key Down"));
        // Injected events join the scripted ones for the same frame, and the check below expects
        // them after the script's.
        input.Injected.Add(new InputEvent(4, InputEventKind.Key, 0, KeyNames.Enter));
        var taken = new List<string>();
        var state = new InputState();

        input.TakeKeys(4, taken);
        input.TakeKeys(4, taken); // a paused window frame asks again: nothing new
        input.Fill(state, 4);

        Assert.Equal([KeyNames.Escape, KeyNames.Down, KeyNames.Enter], taken);
        // The keys were already taken, so Fill leaves them out, but the pointer movement of the
        // same frame still arrives.
        Assert.Empty(state.KeysPressed);
        Assert.Equal(3f, state.PointerDeltaX);

        // Without TakeKeys (the headless host) the keys are the frame's, up to a pause: what
        // follows an Escape in its frame went to the window's pause menu, not to the game.
        var headless = new ScriptedInput(InputScript.Parse("4 key M\n4 key Escape\n4 key Down\n4 key Enter\n5 key Enter"));
        headless.Fill(state, 4);
        Assert.Equal([KeyNames.M], state.KeysPressed);
        // The cut made by Escape holds for its own frame only; the Enter of frame 5 reaches the
        // game.
        headless.Fill(state, 5);
        Assert.Equal([KeyNames.Enter], state.KeysPressed);
    }
}
