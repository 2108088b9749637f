using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Hopjack.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // The physics library keeps its contact and island bookkeeping in collections that start empty and
    // grow as the play gets busier: each body's set of contacts and list of touching bodies, each island's
    // set of bodies, the world's pools of contacts and islands. In a crowd fight hundreds of them grow one
    // by one, a few hundred bytes a frame for minutes. The library takes no capacities, so they are sized
    // here, when a body joins and when the scene has loaded, and play then runs on what is there.

    /// <summary>Contacts and touching bodies a body has room for from the start (a character in a crowd, a ragdoll's bone).</summary>
    internal const int ContactsPerBody = 32;

    /// <summary>Bodies an island has room for from the start: a ragdoll and what it lies on.</summary>
    internal const int BodiesPerIsland = 24;

    /// <summary>Spare contacts and islands per body in the world's pools after a load.</summary>
    private const int PooledPerBody = 4;

    // Set when the library no longer has the storage these reach (another version): sizing is then
    // skipped, which costs allocations during play and nothing else.
    private static bool _storageUnreachable;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handleToIsland")]
    private static extern ref Dictionary<int, int> HandleToIslandOf(World world);

    /// <summary>Whether the library's bookkeeping could be sized (false with a library version that stores it otherwise).</summary>
    internal static bool SizesLibraryStorage => !_storageUnreachable;

    // The world's lists of the deterministic solver's order and of the contacts it hands on, of types of
    // its own that cannot be named here: sized through their Capacity, once per load.
    private static readonly string[] WorldLists =
        ["sortedContacts", "sortedSmallConstraints", "sortedConstraints", "islandRanges", "dispatchArbiters", "retiredArbiters"];

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The builds are not trimmed.")]
    private void SizeWorldLists(int capacity)
    {
        const System.Reflection.BindingFlags Own = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        foreach (string name in WorldLists)
        {
            object? list = typeof(World).GetField(name, Own)?.GetValue(_world);
            System.Reflection.PropertyInfo? property = list?.GetType().GetProperty("Capacity");
            if (property is not null && (int)property.GetValue(list)! < capacity)
            {
                property.SetValue(list, capacity);
            }
        }

        // The contacts by pair, in shards.
        object? sharded = typeof(World).GetField("arbiters", Own)?.GetValue(_world);
        if (sharded?.GetType().GetField("dictionaries", Own)?.GetValue(sharded) is Dictionary<ArbiterKey, Arbiter>[] shards)
        {
            foreach (Dictionary<ArbiterKey, Arbiter> shard in shards)
            {
                shard.EnsureCapacity(capacity / shards.Length);
            }
        }
    }

    /// <summary>Gives a body just made (and its own island) room for the contacts of a busy fight.</summary>
    private static void SizeBody(RigidBody body)
    {
        if (_storageUnreachable)
        {
            return;
        }

        try
        {
            ContactsOf(body).EnsureCapacity(ContactsPerBody);
            List<RigidBody> connections = ConnectionsOf(body);
            if (connections.Capacity < ContactsPerBody)
            {
                connections.Capacity = ContactsPerBody;
            }

            BodiesOf(body.Island).EnsureCapacity(BodiesPerIsland);
        }
        catch (Exception e) when (e is MissingFieldException or MissingMemberException)
        {
            _storageUnreachable = true;
        }
    }

    /// <summary>
    /// Fills the world's pools of contacts and islands for the bodies there are now, each island sized as
    /// <see cref="SizeBody"/> sizes a body's own, so that pairs meeting and islands merging and splitting in
    /// play take what is pooled.
    /// </summary>
    private void SizePools()
    {
        // The queries' candidate lists can be handed every shape of the world by a wide box (a guard's
        // sight range in the middle of a crowd).
        _queryCandidates.EnsureCapacity(_shapeById.Count);
        _candidates.EnsureCapacity(_shapeById.Count);
        _awakeBodies.EnsureCapacity(_bodies.Count);
        if (_storageUnreachable)
        {
            return;
        }

        try
        {
            int bodies = _world.RigidBodies.Count;
            Stack<Arbiter> arbiters = ArbiterPoolOf(_world);
            for (int i = arbiters.Count; i < bodies * PooledPerBody; i++)
            {
                arbiters.Push(new Arbiter());
            }

            Stack<Island> islands = IslandPoolOf(_world);
            for (int i = islands.Count; i < bodies * PooledPerBody; i++)
            {
                var island = new Island();
                BodiesOf(island).EnsureCapacity(BodiesPerIsland);
                islands.Push(island);
            }

            foreach (Island island in islands)
            {
                BodiesOf(island).EnsureCapacity(BodiesPerIsland);
            }

            HandleToIslandOf(_world).EnsureCapacity(bodies * 2);
            SizeWorldLists(bodies * PooledPerBody);
        }
        catch (Exception e) when (e is MissingFieldException or MissingMemberException)
        {
            _storageUnreachable = true;
        }
    }
}
