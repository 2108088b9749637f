/*
 * Loads a shipped level in a 1280×720 window and compares the main camera's viewport with the
 * height share the HUD strip reports, first with the strip on and then off.
 */
using Hopjack.Game.Tests.Levels;
using Hopjack.Game.UI;
using Hopjack.Platform.Rendering;

namespace Hopjack.Game.Tests.Ui;

/// <summary>The HUD's strip takes the top of the window from the level's view, and gives it back.</summary>
public sealed class HudBandTests
{
    [Fact]
    public void TheViewTakesTheWindowBelowTheStripAndGetsTheWholeWindowBackWhenTheStripIsOff()
    {
        using var levels = new ShippedLevels();
        levels.Engine.Screen.Width = 1280;
        levels.Engine.Screen.Height = 720;
        levels.Load("Level01");
        levels.Seconds(0.5f);
        HudBand band = levels.Engine.FindFirst<HudBand>()!;
        Camera camera = Camera.MainOf(levels.Engine)!;

        // W is the viewport's height share and Z its width share.
        float wide = camera.viewportRect.W;
        Assert.Equal(band.ViewHeightShare, wide);
        Assert.InRange(wide, 0.5f, 0.99f);
        Assert.Equal((0f, 0f, 1f), (camera.viewportRect.X, camera.viewportRect.Y, camera.viewportRect.Z));

        band.Enabled = false;
        // Checked before any frame runs, so disabling must restore the view at once; the second
        // check shows that a frame leaves it so.
        Assert.Equal(new Vector4(0f, 0f, 1f, 1f), camera.viewportRect);
        levels.Engine.RunFrame(ShippedLevels.Dt);
        Assert.Equal(new Vector4(0f, 0f, 1f, 1f), camera.viewportRect);
    }
}
