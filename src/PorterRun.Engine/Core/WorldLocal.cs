namespace PorterRun.Engine;

/// <summary>
/// A value of which every world has its own, made on first use in that world: the home of
/// state that would otherwise be static (a service's instance slot, a queue of events waiting
/// for a service). Reached through <see cref="Of"/> or, in the current world, <see cref="Current"/>.
/// </summary>
public sealed class WorldLocal<T> where T : class
{
    private readonly int _slot = World.NextLocalSlot();
    private readonly Func<T> _create;

    public WorldLocal(Func<T> create) => _create = create ?? throw new ArgumentNullException(nameof(create));

    public T Of(World world) => world.GetLocal(_slot, _create);

    /// <summary>The current world's value; throws without a world.</summary>
    public T Current => Of(World.Current ?? throw new InvalidOperationException("no world"));

    /// <summary>The current world's value, or null without a world.</summary>
    public T? CurrentOrNull => World.Current is { } w ? Of(w) : null;
}
