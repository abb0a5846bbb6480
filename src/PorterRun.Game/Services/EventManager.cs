using PorterRun.Engine;

namespace PorterRun.Game.Services;

/// <summary>
/// The event bus of a world. Delivery is synchronous, inside <see cref="Emit"/>, in
/// subscription order, over the live list (see <see cref="Emit"/>).
/// </summary>
public sealed class EventManager : SceneSingleton<EventManager>
{
    /// <summary>Listeners by type; made by the creation handler. An entry stays, even with an
    /// empty list, until <see cref="Off(GameEvent)"/> or <see cref="ClearAll"/>.</summary>
    public Dictionary<GameEvent, List<EventListener>>? Listeners;

    protected override void OnCreate()
    {
        base.OnCreate();
        Listeners = new Dictionary<GameEvent, List<EventListener>>();
    }

    /// <summary>Subscribes; a listener subscribed twice is called twice and needs two removals.</summary>
    public void On(GameEvent type, EventListener listener)
    {
        if (!Listeners!.TryGetValue(type, out var list))
        {
            list = new List<EventListener>();
            Listeners.Add(type, list);
        }
        list.Add(listener);
    }

    /// <summary>Removes every listener of <paramref name="type"/>, entry and all.</summary>
    public void Off(GameEvent type) => Listeners!.Remove(type);

    /// <summary>Removes the first subscription equal to <paramref name="listener"/>; the entry stays.</summary>
    public void Off(GameEvent type, EventListener listener)
    {
        if (Listeners!.TryGetValue(type, out var list)) list.Remove(listener);
    }

    public void ClearAll()
    {
        Log.Info("clear all listenter");
        Listeners?.Clear();
    }

    /// <summary>Calls every listener of <paramref name="type"/> with the same <paramref name="args"/>
    /// array. The walk goes by index over the live list: a listener added during the walk runs in
    /// this emission, and a removal shifts the rest, so the listener behind the removed one is
    /// skipped this time. A listener that throws stops the emission; the error goes to the emitter.
    /// A type that has no entry only writes a log line.</summary>
    public void Emit(GameEvent type, params object[] args)
    {
        if (!Listeners!.TryGetValue(type, out var list))
        {
            Log.Info("Did not add " + LogName(type) + " in EventManager!");
            return;
        }
        for (int i = 0; i < list.Count; i++) list[i](args);
    }

    // The bus's log lines name events as they were first written.
    private static string LogName(GameEvent type) => type switch
    {
        GameEvent.StartGame => "START_GAME",
        GameEvent.GameOver => "GAME_OVER",
        GameEvent.RunnerNamed => "PLAYER_NAME",
        _ => type.ToString(),
    };
}
