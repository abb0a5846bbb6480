/*
 * Checks how the event bus keeps subscriptions and delivers an emission: order, duplicates,
 * removal, changes made while listeners run, exceptions and log lines. Tests create a World first,
 * take EventManager.Instance from it, subscribe listeners that add their names to a shared list,
 * emit, and compare that list. Where log lines matter, a LogCapture is opened just before the
 * calls under test, so that earlier steps do not count.
 */
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Services;

public class EventManagerTests
{
    /// <summary>
    /// Gives a handler an identity: delegates made from Handle are equal when they point to the
    /// same Listener object and differ between two objects, which is what the removal tests depend
    /// on.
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
        using var world = new World(1);
        var bus = EventManager.Instance!;
        var calls = new List<string>();
        var h = new Listener(calls, "h");
        var seen = new List<object[]>();
        bus.On(CTEventType.GAME_OVER, h.Handle);
        bus.On(CTEventType.GAME_OVER, args => seen.Add(args));
        bus.On(CTEventType.GAME_OVER, h.Handle);

        // An object[] passed to Emit becomes the argument array itself instead of being wrapped in
        // another, so the listeners can be checked for the very same reference.
        object[] a = [1];
        bus.Emit(CTEventType.GAME_OVER, a);
        Assert.Equal(new[] { "h", "h" }, calls);
        Assert.Same(a, h.lastArgs);
        Assert.Same(a, Assert.Single(seen));

        // The method group creates a new delegate here, which matches by target and method. One of
        // the two equal subscriptions goes and the other stays.
        bus.Off(CTEventType.GAME_OVER, h.Handle);
        calls.Clear();
        bus.Emit(CTEventType.GAME_OVER, a);
        Assert.Equal(new[] { "h" }, calls);
    }

    [Fact]
    public void Off_WithAFreshListenerForTheSameHandlerOfTheSameObject_RemovesTheEarlierOne_NotAnotherObjects()
    {
        using var world = new World(1);
        var bus = EventManager.Instance!;
        var calls = new List<string>();
        var mine = new Listener(calls, "mine");
        var other = new Listener(calls, "other");
        // The other object's listener is subscribed first, so a removal that compared the method
        // alone would take this one and fail the test.
        bus.On(CTEventType.PLAYER_NAME, new CallBack(other.Handle));
        bus.On(CTEventType.PLAYER_NAME, new CallBack(mine.Handle));

        bus.Off(CTEventType.PLAYER_NAME, new CallBack(mine.Handle));
        bus.Emit(CTEventType.PLAYER_NAME);
        Assert.Equal(new[] { "other" }, calls);
    }

    /// <summary>
    /// Built from the enum itself, so a newly added event type is tested without touching this
    /// list.
    /// </summary>
    public static TheoryData<CTEventType> AllTypes() => new(Enum.GetValues<CTEventType>());

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void Emit_OfATypeWithNoEntry_RunsNobodyAndLogsItsName(CTEventType type)
    {
        using var world = new World(1);
        var bus = EventManager.Instance!;
        var calls = new List<string>();
        // Subscribes to a type other than the tested one: GAME_OVER when SETUP is tested,
        // otherwise SETUP. The bus is then not empty, and a delivery to the wrong type would show
        // up in the calls.
        bus.On(type == CTEventType.SETUP ? CTEventType.GAME_OVER : CTEventType.SETUP, new Listener(calls, "x").Handle);
        using var log = new LogCapture();

        bus.Emit(type, 1);
        Assert.Empty(calls);
        Assert.Equal(new[] { new LogEntry(LogLevel.Info, $"Did not add {type} in EventManager!") }, log.Entries);
    }

    [Fact]
    public void EntryLeftEmptyByRemoval_IsSilent_UntilOffOfTheTypeRemovesIt()
    {
        using var world = new World(1);
        var bus = EventManager.Instance!;
        var calls = new List<string>();
        var h = new Listener(calls, "h");
        bus.On(CTEventType.START_GAME, h.Handle);
        bus.Off(CTEventType.START_GAME, h.Handle);
        bus.Off(CTEventType.START_GAME, h.Handle); // not subscribed any more: nothing happens
        using var log = new LogCapture();

        // The entry still exists with no listeners in it, so this emission logs nothing, unlike
        // one for a type without an entry.
        bus.Emit(CTEventType.START_GAME);
        Assert.Empty(log.Entries);

        // Off without a handler drops the whole entry, after which the next emission reports the
        // type as not added.
        bus.Off(CTEventType.START_GAME);
        bus.Emit(CTEventType.START_GAME);
        Assert.Equal(new[] { "Did not add START_GAME in EventManager!" }, log.Messages(LogLevel.Info));
        Assert.Empty(calls);
    }

    [Fact]
    public void ListenerRemovingItselfDuringTheWalk_SkipsTheNextOneInThatEmissionOnly()
    {
        using var world = new World(1);
        var bus = EventManager.Instance!;
        var calls = new List<string>();
        // Declared before the lambda is assigned so that the lambda can capture the variable and
        // hand its own delegate to Off.
        CallBack? a = null;
        a = _ => { calls.Add("A"); bus.Off(CTEventType.GAME_OVER, a!); };
        bus.On(CTEventType.GAME_OVER, a);
        bus.On(CTEventType.GAME_OVER, _ => calls.Add("B"));
        bus.On(CTEventType.GAME_OVER, _ => calls.Add("C"));

        bus.Emit(CTEventType.GAME_OVER, 1);
        // The result matches a walk by index over the live list: A at index 0 removes itself, B
        // slides into 0, and the walk goes on at index 1, which is now C.
        Assert.Equal(new[] { "A", "C" }, calls);

        calls.Clear();
        bus.Emit(CTEventType.GAME_OVER, 1);
        Assert.Equal(new[] { "B", "C" }, calls);
    }

    [Fact]
    public void ListenerSubscribedDuringTheWalk_RunsInTheSameEmission()
    {
        using var world = new World(1);
        var bus = EventManager.Instance!;
        var calls = new List<string>();
        bus.On(CTEventType.PLAYER_NAME, _ =>
        {
            calls.Add("first");
            // The listener is appended while the emission is running and is still reached, so the
            // walk sees the live list and not a snapshot.
            if (calls.Count == 1) bus.On(CTEventType.PLAYER_NAME, _ => calls.Add("late"));
        });

        bus.Emit(CTEventType.PLAYER_NAME);
        Assert.Equal(new[] { "first", "late" }, calls);
    }

    [Fact]
    public void ListenerThatThrows_StopsTheEmission_AndTheErrorReachesTheEmitter()
    {
        using var world = new World(1);
        var bus = EventManager.Instance!;
        var calls = new List<string>();
        bus.On(CTEventType.GAME_OVER, _ => calls.Add("before"));
        bus.On(CTEventType.GAME_OVER, _ => throw new InvalidOperationException("listener failed"));
        bus.On(CTEventType.GAME_OVER, _ => calls.Add("after"));

        // Emit does not catch the listener's exception: what ran earlier stays done, and the
        // listener after the failing one is not called.
        var ex = Assert.Throws<InvalidOperationException>(() => bus.Emit(CTEventType.GAME_OVER, 1));
        Assert.Equal("listener failed", ex.Message);
        Assert.Equal(new[] { "before" }, calls);
    }

    [Fact]
    public void ClearAll_LogsItsLine_AndLeavesNoSubscriptionOfAnyType()
    {
        using var world = new World(1);
        var bus = EventManager.Instance!;
        var calls = new List<string>();
        foreach (var type in Enum.GetValues<CTEventType>()) bus.On(type, new Listener(calls, type.ToString()).Handle);
        using var log = new LogCapture();

        bus.ClearAll();
        Assert.Equal(new[] { "clear all listenter" }, log.Messages(LogLevel.Info));
        Assert.Empty(bus.dicHandler!);
        // Emitted after the log check, because an emission without an entry writes a line of its
        // own.
        bus.Emit(CTEventType.PLAYER_RANKING);
        Assert.Empty(calls);
    }
}
