/*
 * Turns the contacts of a step into enter and exit messages for game objects. FindPairs fills
 * _touchingNext: tree queries and sweeps supply trigger pairs and kinematic movers against
 * anything not dynamic, and the solver's own contacts supply the other solid pairs.
 * DeliverNotifications then compares that set with _touching, swaps the two and sends exits before
 * enters, so FindPairs has to run before it in each step. QueueExits works between deliveries: it
 * takes a collider's pairs out of _touching and holds them in _pendingExits for the next delivery.
 */
using Hopjack.Platform.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hopjack.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The pairs found by the latest delivered step, less those QueueExits has taken out since.
    /// </summary>
    private Dictionary<long, ContactPair> _touching = new(128);
    /// <summary>
    /// Filled by FindPairs; after the swap in DeliverNotifications it holds the older pairs until
    /// FindPairs clears it.
    /// </summary>
    private Dictionary<long, ContactPair> _touchingNext = new(128);
    /// <summary>
    /// Kept apart from _exits because a handler may queue exits while _exits is being walked.
    /// </summary>
    private readonly List<ContactPair> _pendingExits = new(16);
    private readonly List<ContactPair> _exits = new(16);
    private readonly List<ContactPair> _enters = new(16);
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly List<ColliderShape> _sweepHits = new(8);
    private readonly ColliderMessages _messages = new();
    /// <summary>
    /// Made at the first report and refilled for each later one, so what it says holds only until
    /// the next SendCollision.
    /// </summary>
    private Collision? _report;
    /// <summary>
    /// Delivery follows the pair keys, not the enumeration order of the dictionaries.
    /// </summary>
    private static readonly Comparison<ContactPair> ByKey = (x, y) => x.Key.CompareTo(y.Key);

    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    /// <summary>
    /// Set only while a sweep runs: the tree hands SweepPreFilter nothing but the proxy, so the
    /// mover has to reach it through this field.
    /// </summary>
    private Collider? _sweepMover;

    /// <summary>Ends, after the next step, every pair the collider takes part in.</summary>
    private void QueueExits(Collider collider)
    {
        if (_touching.Count == 0)
        {
            return;
        }

        // Earlier entries belong to previous calls and have already left _touching, so only those
        // added from here on are removed below.
        int first = _pendingExits.Count;
        foreach (ContactPair pair in _touching.Values)
        {
            if (pair.A == collider || pair.B == collider)
            {
                _pendingExits.Add(pair);
            }
        }

        // With the pair gone from _touching, the next delivery sends its exit once, from
        // _pendingExits. If the two colliders still touch in that step, the pair counts as new and
        // an enter follows the exit.
        for (int i = first; i < _pendingExits.Count; i++)
        {
            _touching.Remove(_pendingExits[i].Key);
        }
    }

    private void FindPairs()
    {
        Dictionary<long, ContactPair> next = _touchingNext;
        next.Clear();

        // A mover nobody listens to matters only to listeners that do not look for pairs themselves (static
        // colliders): a listening mover finds its pairs with it from its own side.
        bool staticListeners = AnyStaticListener();
        List<PhysicsBody> bodies = AwakeBodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            PhysicsBody body = bodies[i];
            // A static body does not search; it is found as the other side of a mover's query.
            if (body.Motion == BodyMotion.Static || !body.DetectCollisions)
            {
                continue;
            }

            ReadOnlyList<RigidBodyShape> shapes = body.JBody!.Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                if (shapes[s] is ColliderShape shape && (staticListeners || Listens(shape.Owner)))
                {
                    FindPairsOf(shape, body, next);
                }
            }
        }

        // Runs last and skips keys already present, so a pair found by the search keeps its own
        // point and normal.
        AddSolverContacts(next);
    }

    /// <summary>
    /// Adds the pairs of one mover shape: the tree gives candidates by box, cheap checks on body,
    /// layer and kind thin them out, and only the rest get an exact test. The body must already
    /// have its JBody.
    /// </summary>
    private void FindPairsOf(ColliderShape moverShape, PhysicsBody body, Dictionary<long, ContactPair> next)
    {
        Collider mover = moverShape.Owner;
        RigidBody host = body.JBody!;
        bool kinematic = body.Motion == BodyMotion.Kinematic;
        uint touches = LayerCollisions.RowBits(mover.Layer);

        // A mover of any kind (moved by code, or flying under the solver) that went further than a quarter of its
        // smallest size is swept along its step, so a wall thinner than its step still registers. A code move
        // between steps counts as part of the step; only the first placement of a new mover does not.
        _sweepHits.Clear();
        JBoundingBox box = TightBox(moverShape);
        Vec3 displacement = body.SyncedPosition - body.StepStartPosition;
        // The half extent times 0.5 is a quarter of the full size: with a smallest half extent of
        // 0.5, a move longer than 0.25 is swept.
        if (displacement.Length() > mover.MinHalfExtent(mover.AbsScale()) * 0.5f)
        {
            _sweepMover = mover;
            JVector start = body.StepStartPosition.ToJ();
            JQuaternion orientation = host.Orientation;
            JVector direction = displacement.ToJ();
            // The cast's own results are discarded, since SweepPostFilter refuses each hit after
            // storing it in _sweepHits. The 1 limits the cast to the full displacement.
            _world.DynamicTree.SweepCast(moverShape, orientation, start, direction, 1f, _sweepPre, _sweepPost,
                out _, out _, out _, out _, out _);
            _sweepMover = null;
            // Shifting the end box back by the displacement gives the start box, and the merged
            // box covers the path between. A box from 10 to 11 after a move of 4 becomes 6 to 11.
            // Without this, a shape crossed on the way could be missing from the candidates, and
            // its sweep hit would never become a pair.
            JBoundingBox startBox = box;
            startBox.Min -= direction;
            startBox.Max -= direction;
            JBoundingBox.CreateMerged(box, startBox, out box);
        }

        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        var moverVolume = ShapeVolume.Of(moverShape);
        bool moverListens = Listens(mover);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape other)
            {
                continue;
            }

            Collider oc = other.Owner;
            if (other.RigidBody == host || !oc.IsLive)
            {
                continue;
            }

            // One bit per layer: a collider on layer 3 is tested against bit value 8.
            if ((touches & (1u << oc.Layer)) == 0)
            {
                continue;
            }

            bool trigger = mover.IsTrigger || oc.IsTrigger;
            bool otherDynamic = oc.AttachedBody is { Motion: BodyMotion.Dynamic };
            // Any pair with a trigger stays, as does a kinematic mover against a static or another
            // kinematic collider. A dynamic mover against a solid wall, or a kinematic one against
            // a dynamic body, is left to AddSolverContacts.
            if (!trigger && (!kinematic || otherDynamic))
            {
                continue; // the solver reports these
            }

            // A pair nobody hears of is not worth a test.
            if (!moverListens && !Listens(oc))
            {
                continue;
            }

            long key = ContactPair.KeyOf(mover, oc);
            if (next.ContainsKey(key))
            {
                continue;
            }

            bool swept = _sweepHits.Contains(other);
            if (trigger)
            {
                // A trigger crossed during the step counts even when the mover has already left it
                // at the end.
                if (swept || Overlaps(moverShape, moverVolume, other))
                {
                    // Point and normal stay zero because SendTrigger passes neither on.
                    next[key] = ContactPair.Create(mover, oc, true, Vec3.Zero, Vec3.Zero);
                }
            }
            else if (Touches(moverShape, moverVolume, other, out Vec3 point, out Vec3 normal))
            {
                next[key] = ContactPair.Create(mover, oc, false, point, normal);
            }
            else if (swept)
            {
                // The mover passed through and no longer touches, so there is no contact to
                // measure: the centre of the other shape's box stands for the point, and the
                // normal is zero.
                next[key] = ContactPair.Create(mover, oc, false, other.WorldBoundingBox.Center.ToVec3(), Vec3.Zero);
            }
        }
    }

    /// <summary>Whether two shapes overlap: the exact pair test for the kinds it knows, else the general narrow phase.</summary>
    private static bool Overlaps(ColliderShape a, in ShapeVolume volumeA, ColliderShape b)
    {
        var volumeB = ShapeVolume.Of(b);
        if (ShapePairs.Knows(volumeA, volumeB))
        {
            return ShapePairs.Touch(volumeA, volumeB, out _, out _);
        }

        // The general test needs each shape's pose from its body, so both shapes must be attached
        // to one.
        RigidBody hostA = a.RigidBody!;
        RigidBody hostB = b.RigidBody!;
        return NarrowPhase.Overlap(a, b, hostA.Orientation, hostB.Orientation, hostA.Position, hostB.Position);
    }

    /// <summary>Whether two solid shapes touch, with a contact point and the normal from a toward b.</summary>
    private static bool Touches(ColliderShape a, in ShapeVolume volumeA, ColliderShape b, out Vec3 point, out Vec3 normal)
    {
        var volumeB = ShapeVolume.Of(b);
        if (ShapePairs.Knows(volumeA, volumeB))
        {
            return ShapePairs.Touch(volumeA, volumeB, out point, out normal);
        }

        RigidBody hostA = a.RigidBody!;
        RigidBody hostB = b.RigidBody!;
        // The general narrow phase also answers for shapes apart (with a negative depth): those do not touch.
        bool found = NarrowPhase.Collision(a, b, hostA.Orientation, hostB.Orientation, hostA.Position, hostB.Position,
            out JVector pointA, out _, out JVector n, out float depth);
        point = pointA.ToVec3();
        normal = n.ToVec3();
        // A negative depth is a gap, and one no wider than Slop still counts as touching. Point
        // and normal are filled in either way and mean something only when this returns true.
        return found && depth >= -ShapePairs.Slop;
    }

    /// <summary>
    /// Applies the same body, liveness and layer rules as the candidate loop in FindPairsOf.
    /// Triggers pass, since a sweep must find them too.
    /// </summary>
    private bool SweepPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape shape || _sweepMover is null)
        {
            return false;
        }

        Collider other = shape.Owner;
        if (shape.RigidBody == _sweepMover.Host || !other.IsLive)
        {
            return false;
        }

        return LayerCollisions.Collides(_sweepMover.Layer, other.Layer);
    }

    private bool SweepPostFilter(DynamicTree.SweepCastResult result)
    {
        // Collect every shape along the sweep and refuse each, so the tree keeps looking past the first.
        if (result.Entity is ColliderShape shape && !_sweepHits.Contains(shape))
        {
            _sweepHits.Add(shape);
        }

        return false;
    }

    private void AddSolverContacts(Dictionary<long, ContactPair> next)
    {
        Span<ContactData> contacts = _world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData data = ref contacts[i];
            // No contact bit set means the entry holds no contact point at the moment.
            if ((data.UsageMask & ContactData.MaskContactAll) == 0)
            {
                continue;
            }

            // A contact counts only when both shape ids are known here as colliders.
            if (!_shapeById.TryGetValue(data.Key.Key1, out ColliderShape? first) || !_shapeById.TryGetValue(data.Key.Key2, out ColliderShape? second))
            {
                continue;
            }

            Collider a = first.Owner;
            Collider b = second.Owner;
            if (!a.IsLive || !b.IsLive || a.IsTrigger || b.IsTrigger || (!Listens(a) && !Listens(b)))
            {
                continue;
            }

            long key = ContactPair.KeyOf(a, b);
            if (next.ContainsKey(key))
            {
                continue;
            }

            RigidBody body1 = first.RigidBody!;
            // The contact stores its position relative to the first body, so adding that body's
            // position gives the world point. Contact0 alone speaks for the whole pair.
            Vec3 point = (body1.Position + data.Contact0.RelativePosition1).ToVec3();
            next[key] = ContactPair.Create(a, b, false, point, data.Contact0.Normal.ToVec3());
        }
    }

    /// <summary>
    /// Sends the difference between two steps: with pairs 1 and 2 before and 2 and 3 now, pair 1
    /// exits, pair 3 enters and pair 2 stays silent.
    /// </summary>
    private void DeliverNotifications()
    {
        _exits.Clear();
        _enters.Clear();
        _exits.AddRange(_pendingExits);
        // Emptied before any handler runs, so exits queued by handlers wait for the next delivery.
        _pendingExits.Clear();
        foreach (ContactPair pair in _touching.Values)
        {
            if (!_touchingNext.ContainsKey(pair.Key))
            {
                // This is the older record, so an exit reports the point and normal of the last
                // step in which the pair touched.
                _exits.Add(pair);
            }
        }

        foreach (ContactPair pair in _touchingNext.Values)
        {
            if (!_touching.ContainsKey(pair.Key))
            {
                _enters.Add(pair);
            }
        }

        (_touching, _touchingNext) = (_touchingNext, _touching);
        // The sets are already swapped here, before the first handler: a QueueExits call from a
        // handler therefore works on the pairs of this step.
        if (_exits.Count == 0 && _enters.Count == 0)
        {
            return;
        }

        _exits.Sort(ByKey);
        _enters.Sort(ByKey);

        // Copies: a handler may disable or destroy colliders, which queues further exits.
        for (int i = 0; i < _exits.Count; i++)
        {
            Deliver(_exits[i], enter: false);
        }

        for (int i = 0; i < _enters.Count; i++)
        {
            Deliver(_enters[i], enter: true);
        }

        _exits.Clear();
        _enters.Clear();
    }

    /// <summary>
    /// Tells both sides. The stored normal points from A toward B, so it is negated when B is the
    /// receiver.
    /// </summary>
    private void Deliver(in ContactPair pair, bool enter)
    {
        if (pair.IsTrigger)
        {
            SendTrigger(pair.A, pair.B, enter);
            SendTrigger(pair.B, pair.A, enter);
        }
        else
        {
            SendCollision(pair.A, pair.B, pair.Point, pair.Normal, enter);
            SendCollision(pair.B, pair.A, pair.Point, -pair.Normal, enter);
        }
    }

    private void SendTrigger(Collider self, Collider other, bool enter)
    {
        GameObject target = self.GameObject;
        if (target.IsAlive())
        {
            if (enter)
            {
                _messages.TriggerEnter(target, other);
            }
            else
            {
                _messages.TriggerExit(target, other);
            }
        }

        // A collider on a child of a body also tells the body's object, which usually holds the behaviour.
        GameObject? bodyObject = self.AttachedBody?.GameObject;
        // Liveness is asked after the first send, because that handler may have destroyed the
        // body's object.
        if (bodyObject is not null && bodyObject != target && bodyObject.IsAlive())
        {
            if (enter)
            {
                _messages.TriggerEnter(bodyObject, other);
            }
            else
            {
                _messages.TriggerExit(bodyObject, other);
            }
        }
    }

    private void SendCollision(Collider self, Collider other, Vec3 point, Vec3 normalTowardOther, bool enter)
    {
        // A pair is kept when either side listens, so the side being told may have no hook of its
        // own.
        if (!Listens(self))
        {
            return; // no report made for nobody
        }

        GameObject target = self.GameObject;
        GameObject? bodyObject = self.AttachedBody?.GameObject;
        bool toTarget = target.IsAlive();
        bool toBody = bodyObject is not null && bodyObject != target && bodyObject.IsAlive();
        if (!toTarget && !toBody)
        {
            return;
        }

        // One report for every delivery: a crowd's contacts would otherwise make one object each.
        Collision collision = (_report ??= new Collision(other)).Describe(other, point, -normalTowardOther,
            (self.AttachedBody?.Velocity ?? Vec3.Zero) - (other.AttachedBody?.Velocity ?? Vec3.Zero));
        // The report carries a normal pointing from the other collider toward the receiver, and
        // the receiver's velocity minus the other's. A collider without a body counts as standing
        // still.
        if (toTarget)
        {
            if (enter)
            {
                _messages.CollisionEnter(target, collision);
            }
            else
            {
                _messages.CollisionExit(target, collision);
            }
        }

        if (toBody)
        {
            if (enter)
            {
                _messages.CollisionEnter(bodyObject!, collision);
            }
            else
            {
                _messages.CollisionExit(bodyObject!, collision);
            }
        }
    }
}
