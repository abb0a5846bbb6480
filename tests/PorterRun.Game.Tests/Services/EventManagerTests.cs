/*
 * Pins down how the event bus treats subscription, removal and emission, including changes made
 * while an emission is under way. Each test enters a fresh World before it reads
 * EventManager.Instance, subscribes with On, emits, and compares a shared list of names that shows
 * who ran and in what order. Where log lines matter, the capture is opened after the
 * subscriptions, so it holds only what the later calls write.
 */
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Services;

public class EventManagerTests
{
    /// <summary>
    /// Handle is an instance method, so two listeners share the method but differ in target.
    /// Delegates made from it are equal only when both match, and the removal tests rest on that.
    /// </summary>
    private sealed class Listener(List<string> calls, string name)
    {
        public object[]? lastArgs;
        public void Handle(object[] args)
        {
            lastArgs = args;
            calls.Add(name);
        }
    }

    [Fact]
    public void SubscribedTwice_RunsTwiceWithTheSameArray_AndOneRemovalLeavesOne()
    {
        using var world = World.Enter(1);
        var bus = EventManager.Instance!;
        var calls = new List<string>();
        var h = new Listener(calls, "h");
        var seen = new List<object[]>();
        bus.On(GameEvent.GameOver, h.Handle);
        bus.On(GameEvent.GameOver, args => seen.Add(args));
        bus.On(GameEvent.GameOver, h.Handle);

        object[] a = [1];
        bus.Emit(GameEvent.GameOver, a);
        Assert.Equal(new[] { "h", "h" }, calls);
        // Same, not Equal: listeners must receive the very array that was emitted, not a copy.
        Assert.Same(a, h.lastArgs);
        Assert.Same(a, Assert.Single(seen));

        // Naming h.Handle again makes a new delegate equal to both subscriptions, yet one call
        // removes just one of them.
        bus.Off(GameEvent.GameOver, h.Handle);
        calls.Clear();
        bus.Emit(GameEvent.GameOver, a);
        Assert.Equal(new[] { "h" }, calls);
    }

    [Fact]
    public void Off_WithAFreshListenerForTheSameHandlerOfTheSameObject_RemovesTheEarlierOne_NotAnotherObjects()
    {
        using var world = World.Enter(1);
        var bus = EventManager.Instance!;
        var calls = new List<string>();
        var mine = new Listener(calls, "mine");
        var other = new Listener(calls, "other");
        // The other object's listener comes first, so a removal that matched by method alone would
        // take the wrong one.
        bus.On(GameEvent.RunnerNamed, new EventListener(other.Handle));
        bus.On(GameEvent.RunnerNamed, new EventListener(mine.Handle));

        bus.Off(GameEvent.RunnerNamed, new EventListener(mine.Handle));
        bus.Emit(GameEvent.RunnerNamed);
        Assert.Equal(new[] { "other" }, calls);
    }

    // The log names events as players' bug reports have always quoted them.
    public static TheoryData<GameEvent, string> AllTypes() => new()
    {
        { GameEvent.StartGame, "START_GAME" }, { GameEvent.GameOver, "GAME_OVER" }, { GameEvent.RunnerNamed, "PLAYER_NAME" },
    };

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void Emit_OfATypeWithNoEntry_RunsNobodyAndLogsItsName(GameEvent type, string logName)
    {
        using var world = World.Enter(1);
        var bus = EventManager.Instance!;
        var calls = new List<string>();
        // The bus gets a listener for some other type, so it is not empty, and a listener run for
        // the wrong type would show up in calls.
        bus.On(type == GameEvent.StartGame ? GameEvent.GameOver : GameEvent.StartGame, new Listener(calls, "x").Handle);
        using var log = new LogCapture();

        bus.Emit(type, 1);
        Assert.Empty(calls);
        Assert.Equal(new[] { new LogEntry(LogLevel.Info, $"Did not add {logName} in EventManager!") }, log.Entries);
    }

    [Fact]
    public void EntryLeftEmptyByRemoval_IsSilent_UntilOffOfTheTypeRemovesIt()
    {
        using var world = World.Enter(1);
        var bus = EventManager.Instance!;
        var calls = new List<string>();
        var h = new Listener(calls, "h");
        bus.On(GameEvent.StartGame, h.Handle);
        bus.Off(GameEvent.StartGame, h.Handle);
        bus.Off(GameEvent.StartGame, h.Handle); // not subscribed any more: nothing happens
        using var log = new LogCapture();

        // The type still has its entry, now with no listeners, and that is not logged as a missing
        // type.
        bus.Emit(GameEvent.StartGame);
        Assert.Empty(log.Entries);

        // Without a handler, Off drops the whole entry, so the next emission logs the type as not
        // added.
        bus.Off(GameEvent.StartGame);
        bus.Emit(GameEvent.StartGame);
        Assert.Equal(new[] { "Did not add START_GAME in EventManager!" }, log.Messages(LogLevel.Info));
        Assert.Empty(calls);
    }

    [Fact]
    public void ListenerRemovingItselfDuringTheWalk_SkipsTheNextOneInThatEmissionOnly()
    {
        using var world = World.Enter(1);
        var bus = EventManager.Instance!;
        var calls = new List<string>();
        // Declared before it is assigned because the lambda has to name itself in order to
        // unsubscribe.
        EventListener? a = null;
        a = _ => { calls.Add("A"); bus.Off(GameEvent.GameOver, a!); };
        bus.On(GameEvent.GameOver, a);
        bus.On(GameEvent.GameOver, _ => calls.Add("B"));
        bus.On(GameEvent.GameOver, _ => calls.Add("C"));

        bus.Emit(GameEvent.GameOver, 1);
        // A leaves place 0 and B slides into it while the walk goes on to place 1, where C now
        // stands. B is passed over this once.
        Assert.Equal(new[] { "A", "C" }, calls);

        calls.Clear();
        bus.Emit(GameEvent.GameOver, 1);
        Assert.Equal(new[] { "B", "C" }, calls);
    }

    [Fact]
    public void ListenerSubscribedDuringTheWalk_RunsInTheSameEmission()
    {
        using var world = World.Enter(1);
        var bus = EventManager.Instance!;
        var calls = new List<string>();
        bus.On(GameEvent.RunnerNamed, _ =>
        {
            calls.Add("first");
            // Subscribes only on the first call; otherwise each later emission would add one more
            // "late" listener.
            if (calls.Count == 1) bus.On(GameEvent.RunnerNamed, _ => calls.Add("late"));
        });

        bus.Emit(GameEvent.RunnerNamed);
        // The new listener joins the end of the list being walked, so the walk still reaches it.
        Assert.Equal(new[] { "first", "late" }, calls);
    }

    [Fact]
    public void ListenerThatThrows_StopsTheEmission_AndTheErrorReachesTheEmitter()
    {
        using var world = World.Enter(1);
        var bus = EventManager.Instance!;
        var calls = new List<string>();
        bus.On(GameEvent.GameOver, _ => calls.Add("before"));
        bus.On(GameEvent.GameOver, _ => throw new InvalidOperationException("listener failed"));
        bus.On(GameEvent.GameOver, _ => calls.Add("after"));

        // The exception arrives with its own type and message, and listeners after the failing one
        // do not run.
        var ex = Assert.Throws<InvalidOperationException>(() => bus.Emit(GameEvent.GameOver, 1));
        Assert.Equal("listener failed", ex.Message);
        Assert.Equal(new[] { "before" }, calls);
    }

    [Fact]
    public void ClearAll_LogsItsLine_AndLeavesNoSubscriptionOfAnyType()
    {
        using var world = World.Enter(1);
        var bus = EventManager.Instance!;
        var calls = new List<string>();
        // One listener for every value of the enum, so a type left out of the clearing would
        // remain in Listeners.
        foreach (var type in Enum.GetValues<GameEvent>()) bus.On(type, new Listener(calls, type.ToString()).Handle);
        using var log = new LogCapture();

        bus.ClearAll();
        // The text is compared letter for letter, spelling included. It is checked before the
        // emission below, which logs a line of its own for a type with no entry.
        Assert.Equal(new[] { "clear all listenter" }, log.Messages(LogLevel.Info));
        Assert.Empty(bus.Listeners!);
        bus.Emit(GameEvent.RunnerNamed);
        Assert.Empty(calls);
    }
}
