using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Core.Wiring;

/// <summary>
/// Takes a copy of an effect template from its pool at a node's position and rotation (the event's own
/// object unless set). A scene that wires the action fills the pool with one copy per action when it loads.
/// </summary>
public sealed class SpawnEffectAction : WiredAction
{
    /// <summary>The effect to copy.</summary>
    public Template? template;

    /// <summary>Where to place the copy.</summary>
    public SceneNode? at;

    /// <summary>When true the copy becomes a child of <see cref="at"/> and follows it.</summary>
    public bool attach;

    /// <inheritdoc/>
    public override void Run()
    {
        if (template is null || at is null || !at.GameObject.IsAlive())
        {
            return;
        }

        // The node's own engine: the one the effect's pool was filled in when the scene loaded.
        at.GameObject.Engine.Spawn(template, at.Position, at.Rotation, attach ? at : null);
    }

    internal override string? Validate() => template is null ? "a SpawnEffect action needs \"template\"" : null;
}
