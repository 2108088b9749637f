using Hopjack.Platform.Core;

namespace Hopjack.Platform.Scenes;

/// <summary>A template whose root object carries a <typeparamref name="T"/> (checked when the field is loaded).</summary>
public sealed class Template<T> : Template
    where T : Component
{
    internal Template(Template untyped)
        : base(untyped.Name, untyped.Root, untyped.Source)
    {
    }
}
