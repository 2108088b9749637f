using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Core;

/// <summary>The parked copies of one template, and how many copies the pool has built. Main thread only.</summary>
internal sealed class TemplatePool(Template template)
{
    /// <summary>The template the copies are made from.</summary>
    public Template Template { get; } = template;

    /// <summary>Copies waiting to be taken, the most recently parked last.</summary>
    public List<PooledCopy> Parked { get; } = [];

    /// <summary>True once the scene the pool served was replaced: its copies are destroyed when they come back.</summary>
    public bool Dropped { get; set; }
}
