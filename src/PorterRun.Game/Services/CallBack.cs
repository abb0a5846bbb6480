namespace PorterRun.Game.Services;

/// <summary>A listener of the event bus: gets the event's argument array. Two listeners made for
/// the same method of the same object are equal, so a remover can pass a fresh one.</summary>
public delegate void EventListener(object[] args);
