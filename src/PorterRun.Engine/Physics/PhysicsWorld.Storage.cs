using System.Reflection;
using Jitter2.Dynamics;

namespace PorterRun.Engine.Physics;

// Sizing what Jitter would otherwise grow in the middle of a run. Jitter offers no way to size
// these, so they are reached by their fields when the world and each body are made; should a
// later Jitter name them otherwise, they simply go unsized (a test says so).
internal sealed partial class PhysicsWorld
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    // Each body keeps its contacts in a set that makes its storage at the body's first contact,
    // so every track piece she reaches for the first time would allocate; a piece that a full
    // twenty bags are dropped on meets more than eight at once.
    private const int ContactsPerBody = 16;

    private static readonly FieldInfo? ContactSetField =
        typeof(RigidBody).GetField("InternalContacts", Private);

    // Jitter files its contacts in a few dictionaries, picked by a hash that changes with every
    // process; one that meets a new high resizes in the middle of a run. Sized when the world is made.
    private const int ContactsPerShard = 64;

    private static readonly FieldInfo? ContactTableField = typeof(Jitter2.World).GetField("arbiters", Private);

    // The table's type is Jitter's own (internal); named by a constant so a trimmed build keeps its field.
    private static readonly FieldInfo? ContactShardsField =
        Type.GetType("Jitter2.DataStructures.ShardedDictionary`2[[Jitter2.Dynamics.ArbiterKey, Jitter2],[Jitter2.Dynamics.Arbiter, Jitter2]], Jitter2")
            ?.GetField("dictionaries", Private);

    private static void PresizeContactTable(Jitter2.World world)
    {
        var table = ContactTableField?.GetValue(world);
        if (table is null || ContactShardsField?.DeclaringType != table.GetType()) return;
        if (ContactShardsField.GetValue(table) is not Dictionary<ArbiterKey, Arbiter>[] shards) return;
        foreach (var shard in shards) shard.EnsureCapacity(ContactsPerShard);
    }

    private static readonly FieldInfo? ConnectionsField =
        typeof(RigidBody).GetField("InternalConnections", Private);

    // A body's island keeps the bodies it holds in a set, which grows as islands merge: the bags
    // dropped at the finish fall into one heap. Islands are pooled, so a set sized once stays so.
    private const int BodiesPerIsland = 24;

    private static readonly FieldInfo? IslandField = typeof(RigidBody).GetField("InternalIsland", Private);
    private static readonly FieldInfo? IslandBodiesField = typeof(Jitter2.Collision.Island).GetField("InternalBodies", Private);

    private static void PrimeIsland(RigidBody body)
    {
        if (IslandField?.GetValue(body) is { } island && IslandBodiesField?.GetValue(island) is HashSet<RigidBody> members)
            members.EnsureCapacity(BodiesPerIsland);
    }

    // Jitter keeps the contact arbiters a world is done with in a pool and makes a new one
    // whenever the pool is dry, and lists the arbiters of a step in lists that grow to the
    // step's high: the first heap of knocked-off bags, and each bigger heap after it, allocated
    // in the middle of a run. Stocked and sized when the world is made.
    private const int ArbitersAhead = 512;

    private static readonly FieldInfo? ArbiterPoolField = typeof(Jitter2.World).GetField("arbiterPool", Private);

    private static readonly FieldInfo?[] ArbiterListFields =
        [typeof(Jitter2.World).GetField("dispatchArbiters", Private), typeof(Jitter2.World).GetField("retiredArbiters", Private)];

    private static void StockArbiters(Jitter2.World world)
    {
        // Jitter sets everything an arbiter holds when it takes one from the pool.
        if (ArbiterPoolField?.GetValue(world) is Stack<Arbiter> pool)
            for (int i = pool.Count; i < ArbitersAhead; i++) pool.Push(new Arbiter());
        foreach (var field in ArbiterListFields)
            if (field?.GetValue(world) is List<Arbiter> list) list.EnsureCapacity(ArbitersAhead);
    }

    /// <summary>Whether this Jitter still has the storage sized above (a newer one may not).</summary>
    internal static bool SizesJitterStorage =>
        ContactSetField?.FieldType == typeof(HashSet<Arbiter>) && ConnectionsField?.FieldType == typeof(List<RigidBody>)
        && IslandBodiesField?.FieldType == typeof(HashSet<RigidBody>) && IslandField?.FieldType == typeof(Jitter2.Collision.Island)
        && ContactTableField?.FieldType == ContactShardsField?.DeclaringType
        && ContactShardsField?.FieldType == typeof(Dictionary<ArbiterKey, Arbiter>[])
        && ArbiterPoolField?.FieldType == typeof(Stack<Arbiter>)
        && ArbiterListFields.All(f => f?.FieldType == typeof(List<Arbiter>));

    private static void PrimeContacts(RigidBody body)
    {
        if (ContactSetField?.GetValue(body) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(ContactsPerBody);
        if (ConnectionsField?.GetValue(body) is List<RigidBody> { Capacity: < ContactsPerBody } connections) connections.Capacity = ContactsPerBody;
    }
}
