using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Cameras;

/// <summary>
/// The framing of an aim: the slingshot camera follows a group of its own whose two members are placed
/// here every frame, one on the creature and one where the jump being aimed will land (the end of the
/// path drawn). The group's weighted framing then keeps both in view, a long bank shot included; with
/// no aim both sit on the creature.
/// </summary>
public sealed partial class CameraController
{
    [SceneField]
    private SceneNode? _aimFrom;

    [SceneField]
    private SceneNode? _aimTo;

    /// <summary>The node the slingshot framing keeps on the creature, or null.</summary>
    public SceneNode? AimFrom => _aimFrom is { } n && n.GameObject.IsAlive() ? n : null;

    /// <summary>The node the slingshot framing keeps on the aimed landing point, or null.</summary>
    public SceneNode? AimTo => _aimTo is { } n && n.GameObject.IsAlive() ? n : null;

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        // Placed after the aim of this frame and before the camera brain frames the group.
        if (!AimPoints(out Vec3 from, out Vec3 to))
        {
            return;
        }

        AimFrom?.SetPositionAndRotation(from, Quat.Identity);
        AimTo?.SetPositionAndRotation(to, Quat.Identity);
    }
}
