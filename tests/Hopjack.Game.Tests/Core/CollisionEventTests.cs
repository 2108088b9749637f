/*
 * Checks that a CollisionEvent component passes on the trigger and collision callbacks it receives
 * only when the other object's tag is in its _tags list. The tag tests build a pad with Relay,
 * which hooks the component's four events to one shared log, and call the callbacks by hand
 * through TouchAll, so the log keeps the order of the calls. Another test moves bodies through a
 * trigger frame by frame and leaves the calls to physics. The last one covers FixMobileDepth, a
 * separate component that acts on the camera beside it.
 */
using Hopjack.Game.Core;
using Hopjack.Game.Tests.Support;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Rendering;

namespace Hopjack.Game.Tests.Core;

public sealed class CollisionEventTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly List<string> _log = [];

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The tags text is pasted as it stands between the brackets of a JSON array, so callers bring
    /// their own quotes and commas; an empty string gives an empty list.
    /// </summary>
    private CollisionEvent Relay(string tags)
    {
        _world.Load(
            $$"""{ "name": "Pad", "components": { "SphereCollider": {}, "CollisionEvent": { "_tags": [{{tags}}] } } }""",
            """{ "name": "Creature", "tag": "Player", "components": { "SphereCollider": {} } }""",
            """{ "name": "Lower", "components": { "SphereCollider": {} } }""");
        // Differs from the Creature's "Player" only in the case of the first letter, which is what
        // the exact-match test relies on.
        _world.Find("Lower").Tag = "player";
        CollisionEvent relay = _world.Get<CollisionEvent>("Pad");
        relay.OnCollisionEnterEvent.AddListener(() => _log.Add("contact enter"));
        relay.OnCollisionExitEvent.AddListener(() => _log.Add("contact exit"));
        relay.OnTriggerEnterEvent.AddListener(() => _log.Add("trigger enter"));
        relay.OnTriggerExitEvent.AddListener(() => _log.Add("trigger exit"));
        return relay;
    }

    /// <summary>
    /// No frame runs here, so physics adds nothing and a matching tag logs exactly four lines, the
    /// trigger pair before the contact pair.
    /// </summary>
    private void TouchAll(CollisionEvent relay, string other)
    {
        Collider c = _world.Get<Collider>(other);
        relay.OnTriggerEnter(c);
        relay.OnTriggerExit(c);
        relay.OnCollisionEnter(new Collision(c));
        relay.OnCollisionExit(new Collision(c));
    }

    [Fact]
    public void EachContactWithAListedTagFiresItsOwnEvent()
    {
        CollisionEvent relay = Relay("\"Npc\", \"Player\"");
        Assert.Same(_world.Get<Collider>("Pad"), relay.Collider);

        TouchAll(relay, "Creature");
        // A second enter after a full round shows that the relay fires again and is not used up by
        // the first contact.
        relay.OnTriggerEnter(_world.Get<Collider>("Creature"));

        Assert.Equal(["trigger enter", "trigger exit", "contact enter", "contact exit", "trigger enter"], _log);
    }

    [Theory]
    [InlineData("")]
    [InlineData("\"Npc\"")]
    public void OtherTagsAndAnEmptyListFireNothing(string tags)
    {
        CollisionEvent relay = Relay(tags);

        TouchAll(relay, "Creature");

        Assert.Empty(_log);
    }

    [Fact]
    public void TagsMatchExactly()
    {
        CollisionEvent relay = Relay("\"Player\"");

        TouchAll(relay, "Lower");

        Assert.Empty(_log);
    }

    [Fact]
    public void ABodyPassingThroughATriggerPadFiresEnterThenExitAndOthersFireNothing()
    {
        _world.Load(
            """{ "name": "Pad", "components": { "BoxCollider": { "isTrigger": true, "size": [2, 2, 2] }, "CollisionEvent": { "_tags": ["Player"] } } }""",
            """{ "name": "Creature", "tag": "Player", "position": [-5, 0, 0], "components": { "SphereCollider": {}, "PhysicsBody": { "motion": "Kinematic" } } }""",
            """{ "name": "Guard", "tag": "Npc", "position": [-5, 0, 0.2], "components": { "SphereCollider": {}, "PhysicsBody": { "motion": "Kinematic" } } }""");
        CollisionEvent relay = _world.Get<CollisionEvent>("Pad");
        relay.OnTriggerEnterEvent.AddListener(() => _log.Add("trigger enter"));
        relay.OnTriggerExitEvent.AddListener(() => _log.Add("trigger exit"));
        relay.OnCollisionEnterEvent.AddListener(() => _log.Add("contact enter"));

        // Sixty steps of 0.2 move both bodies 12 units, from x = -5 to x = 7, right through the
        // 2-unit-wide pad. Each step is a tenth of that width, so a body spends several frames
        // inside instead of jumping over it.
        for (int i = 0; i < 60; i++)
        {
            _world.Find("Creature").Node.Position += new Vec3(0.2f, 0, 0);
            _world.Find("Guard").Node.Position += new Vec3(0.2f, 0, 0);
            _world.Frames(1);
        }

        Assert.Equal(["trigger enter", "trigger exit"], _log);
    }

    [Fact]
    public void FixMobileDepthAsksTheCameraForADepthTexture()
    {
        _world.Load("""{ "name": "Cam", "components": { "Camera": { "fieldOfView": 40 }, "FixMobileDepth": {} } }""");

        Camera cam = _world.Get<Camera>("Cam");

        Assert.True(cam.depthTexture);
        Assert.Equal(40f, cam.fieldOfView);
    }
}
