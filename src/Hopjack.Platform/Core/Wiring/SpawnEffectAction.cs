using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Core.Wiring;

/// <summary>Copies an effect template at a node's position and rotation (the event's own object unless set).</summary>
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

        Engine.Current.Instantiate(template, at.Position, at.Rotation, attach ? at : null);
    }

    internal override string? Validate() => template is null ? "a SpawnEffect action needs \"template\"" : null;
}
