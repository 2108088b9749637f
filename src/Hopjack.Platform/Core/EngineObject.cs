namespace Hopjack.Platform.Core;

/// <summary>
/// Base of everything the engine can destroy (objects and components). A destroyed object is still a
/// C# reference: test it with <see cref="EngineObjectExtensions.IsAlive"/>, never with <c>!= null</c>.
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once the object has been destroyed.</summary>
    public abstract bool IsDestroyed { get; }
}
