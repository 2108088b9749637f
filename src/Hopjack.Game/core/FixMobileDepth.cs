using Hopjack.Platform.Core;
using Hopjack.Platform.Rendering;

namespace Hopjack.Game.Core;

/// <summary>Makes the camera on its object also render a scene depth texture, keeping its other settings.</summary>
public sealed class FixMobileDepth : Component
{
    /// <inheritdoc/>
    protected override void Awake()
    {
        Camera? cam = GetComponent<Camera>();
        if (cam.IsAlive())
        {
            cam.depthTexture = true;
        }
    }
}
