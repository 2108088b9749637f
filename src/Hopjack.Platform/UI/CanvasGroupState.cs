namespace Hopjack.Platform.UI;

/// <summary>The combined effect of the canvas groups above a UI element.</summary>
/// <param name="Alpha">Product of the groups' alphas, 0..1.</param>
/// <param name="Interactable">True when every group is interactable.</param>
/// <param name="BlocksTouches">True when every group blocks touches.</param>
public readonly record struct CanvasGroupState(float Alpha, bool Interactable, bool BlocksTouches)
{
    /// <summary>No group: opaque, interactable, blocking.</summary>
    public static CanvasGroupState Open => new(1f, true, true);

    /// <summary>This state combined with one more group.</summary>
    public CanvasGroupState Under(CanvasGroup group) =>
        new(Alpha * group.Alpha, Interactable && group.Interactable, BlocksTouches && group.BlocksTouches);
}
