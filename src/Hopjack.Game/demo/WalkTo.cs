using Hopjack.Platform.Core;
using Hopjack.Platform.Navigation;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Demo;

/// <summary>
/// A level designer's probe: in its first frame, sends the object's <see cref="NavAgent"/> to a target
/// node, so a test level shows the paths the nav mesh gives (F3 draws them).
/// </summary>
public sealed class WalkTo : Component
{
    [SceneField]
    private SceneNode? _target;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (_target is not null && _target.GameObject.IsAlive() && GetComponent<NavAgent>() is { } agent)
        {
            agent.SetDestination(_target.Position);
        }
    }
}
