namespace Hopjack.Platform.Core;

/// <summary>
/// Marks a public parameterless void method of a component that scene data may call from a
/// <see cref="WiredEvent"/> ("call" action). Unmarked methods cannot be reached from a file.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class WirableAttribute : Attribute
{
}
