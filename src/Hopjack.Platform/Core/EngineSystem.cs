using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Core;

/// <summary>
/// An engine-wide service (the physics world, the navigation world, the camera brain) created on
/// first use through <see cref="Engine.GetSystem{T}"/> and called at its points of the frame, in
/// <see cref="Order"/> (smaller first). Main thread only; disposed with the engine.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>The engine the system serves.</summary>
    public Engine Engine { get; internal set; } = null!;

    /// <summary>The order among systems at each hook (smaller runs first).</summary>
    public virtual int Order => 0;

    /// <summary>Called once, when the system is created.</summary>
    protected internal virtual void Initialize()
    {
    }

    /// <summary>Called in each physics step, after the components' physics-step hooks; <paramref name="dt"/> is the fixed step in game seconds.</summary>
    protected internal virtual void PhysicsStep(float dt)
    {
    }

    /// <summary>Called each frame after every component's after-all-updates hook.</summary>
    protected internal virtual void AfterLateUpdate()
    {
    }

    /// <summary>Called after a scene has been built and its objects created.</summary>
    protected internal virtual void OnSceneLoaded(Scene scene)
    {
    }

    /// <summary>Called when an attached object's physics layer changed.</summary>
    protected internal virtual void OnObjectLayerChanged(GameObject gameObject)
    {
    }

    /// <summary>Called when the engine shuts down.</summary>
    protected internal virtual void Dispose()
    {
    }
}
