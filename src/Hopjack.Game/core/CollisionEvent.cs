using Hopjack.Platform.Core;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Core;

/// <summary>
/// Lets level designers react to contacts without code: when a solid or trigger contact with an object
/// whose tag is listed (exact, case-sensitive) begins or ends, the matching wired event fires.
/// </summary>
public sealed class CollisionEvent : Component
{
    // The collider on the same object; found at creation when the scene leaves it unset.
    [SceneField]
    private Collider? _collider;

    [SceneField]
    private List<string> _tags = [];

    [SceneField]
    private WiredEvent _onCollisionEnterEvent = new();

    [SceneField]
    private WiredEvent _onCollisionExitEvent = new();

    [SceneField]
    private WiredEvent _onTriggerEnterEvent = new();

    [SceneField]
    private WiredEvent _onTriggerExitEvent = new();

    /// <summary>A solid contact with a listed object began.</summary>
    public WiredEvent OnCollisionEnterEvent => _onCollisionEnterEvent;

    /// <summary>A solid contact with a listed object ended.</summary>
    public WiredEvent OnCollisionExitEvent => _onCollisionExitEvent;

    /// <summary>A trigger contact with a listed object began.</summary>
    public WiredEvent OnTriggerEnterEvent => _onTriggerEnterEvent;

    /// <summary>A trigger contact with a listed object ended.</summary>
    public WiredEvent OnTriggerExitEvent => _onTriggerExitEvent;

    /// <summary>The tags that count.</summary>
    public List<string> Tags => _tags;

    /// <summary>The collider on the same object.</summary>
    public Collider? Collider => _collider;

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (!_collider.IsAlive())
        {
            _collider = GetComponent<Collider>();
        }
    }

    /// <inheritdoc/>
    protected override void OnCollisionEnter(Collision collision) => FireIfListed(collision.Collider, _onCollisionEnterEvent);

    /// <inheritdoc/>
    protected override void OnCollisionExit(Collision collision) => FireIfListed(collision.Collider, _onCollisionExitEvent);

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other) => FireIfListed(other, _onTriggerEnterEvent);

    /// <inheritdoc/>
    protected override void OnTriggerExit(Collider other) => FireIfListed(other, _onTriggerExitEvent);

    private void FireIfListed(Collider other, WiredEvent e)
    {
        if (_tags.Contains(other.GameObject.Tag))
        {
            e.Invoke();
        }
    }
}
