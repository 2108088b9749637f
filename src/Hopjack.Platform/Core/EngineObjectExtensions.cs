using System.Diagnostics.CodeAnalysis;

namespace Hopjack.Platform.Core;

/// <summary>The one null-safe "exists" test for engine objects.</summary>
public static class EngineObjectExtensions
{
    /// <summary>True when <paramref name="obj"/> is a reference to an object that has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
