using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.UI;

/// <summary>
/// Gives everything at and below its object one opacity and two touch switches. Nested groups combine:
/// alphas multiply, and an element is interactable (and blocks touches) only when every group above it
/// says so, up to a group that ignores its parents. A group at alpha 0 that still blocks touches keeps
/// catching them. A disabled group counts as absent. Main thread only.
/// </summary>
public sealed class CanvasGroup : Component
{
    [SceneField, SceneRange(0, 1)]
    private float alpha = 1f;

    [SceneField]
    private bool interactable = true;

    [SceneField]
    private bool blocksTouches = true;

    [SceneField]
    private bool ignoreParentGroups;

    /// <summary>Opacity 0 (transparent) to 1 (opaque); values outside are clamped.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether buttons below react to touches.</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>Whether the elements below catch touches (so they count as over the UI and do not reach the game).</summary>
    public bool BlocksTouches
    {
        get => blocksTouches;
        set => blocksTouches = value;
    }

    /// <summary>When true, groups above this one have no effect below it.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set => ignoreParentGroups = value;
    }

    /// <summary>The combined effect of every enabled group at and above <paramref name="node"/>.</summary>
    public static CanvasGroupState Combine(SceneNode node)
    {
        CanvasGroupState state = CanvasGroupState.Open;
        for (SceneNode? n = node; n is not null; n = n.Parent)
        {
            CanvasGroup? g = n.GameObject.GetComponent<CanvasGroup>();
            if (g.IsAlive() && g.Enabled)
            {
                state = state.Under(g);
                if (g.ignoreParentGroups)
                {
                    break;
                }
            }
        }

        return state;
    }
}
