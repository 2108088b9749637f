/*
 * Loads scenes from JSON through the real engine and checks what the resulting components hold and
 * do. One test uses the repository's own showcase scene, so edits to that asset can break it; the
 * other writes a small scene full of nulls into a temporary folder. Both follow the same order:
 * build an engine, load the scene, run frames, then read state, with a scripted finger pressing
 * and releasing a button between frames.
 */
using Hopjack.Platform.CameraRig;
using Hopjack.Platform.Core;
using Hopjack.Platform.Input;
using Hopjack.Platform.Tests.Support;
using Hopjack.Platform.UI;

namespace Hopjack.Platform.Tests.UI;

public sealed class UiSceneFileTests
{
    [Fact]
    public void TheShowcaseSceneBuildsItsRigAndUiAndAWiredButtonPlaysItsSound()
    {
        var sounds = new RecordingSounds();
        using var engine = new Engine(new EngineOptions
        {
            AssetRoot = TestEngine.RepoAssets,
            ComponentAssemblies = [typeof(UiSceneFileTests).Assembly],
            Sound = sounds,
            RethrowHookExceptions = true,
        });
        // The size is set before the scene loads and the first frame runs, so the UI is laid out
        // against 540×960 when the button's centre is read below.
        engine.Screen.Width = 540;
        engine.Screen.Height = 960;
        engine.Scenes.LoadScene("UiShowcase");
        engine.RunFrame(1f / 60f);

        TargetGroup group = engine.FindFirst<TargetGroup>()!;
        Assert.Equal([1f, 0.5f], group.Members.Select(m => m.weight));
        VirtualCamera cam = engine.FindFirst<VirtualCamera>()!;
        Assert.Same(group.Node, cam.Follow);
        Assert.Equal(0.15f, cam.GetComponent<CameraNoise>()!.Profile.rotationAmplitude.X);
        Assert.Equal(0.6f, engine.FindFirst<CameraBrain>()!.BlendTime);
        Assert.Same(cam, engine.FindFirst<CameraBrain>()!.ActiveCamera);

        var drawn = new List<UIDrawItem>();
        engine.GetSystem<UISystem>().GetDrawList(drawn);
        // Single throws on none or several, so the scene must draw exactly one horizontally filled
        // image.
        UIImage fill = drawn.Select(d => d.Graphic).OfType<UIImage>().Single(i => i.FillMethod == UIFillMethod.Horizontal);
        Assert.Equal(0.5f, fill.FillAmount);
        Assert.Contains(drawn, d => d.Graphic is UIText { Text: "Next level" });

        UIButton next = engine.FindFirst<UIButton>()!;
        var finger = (ScriptedTouchSource)engine.TouchSource;
        finger.Press(next.UIRectCentre());
        engine.RunFrame(1f / 60f);
        // Checked between press and release, while the finger is still down.
        Assert.True(engine.GetSystem<UISystem>().EventSystem!.IsPointerOverUI(0));
        finger.Release();
        engine.RunFrame(1f / 60f);
        // Comparing the whole list also fails if the click plays twice or another sound is played.
        Assert.Equal(["click"], sounds.Played);
    }

    [Fact]
    public void NullWrittenForListsEventsTextsAndProfilesReadsAsEmpty()
    {
        using var assets = new TempAssets();
        assets.Level("Nulls", """
            {
              "objects": [
                { "name": "Camera", "components": { "Camera": {}, "CameraBrain": {} } },
                { "name": "Group", "components": { "TargetGroup": { "members": null } } },
                { "name": "Cam", "components": {
                  "VirtualCamera": { "follow": "Group" }, "FollowBody": {}, "CameraNoise": { "amplitudeGain": 1, "frequencyGain": 1, "profile": null } } },
                { "name": "Canvas", "components": { "Canvas": {} }, "children": [
                  { "name": "Button", "components": { "UIRect": { "sizeDelta": [4000, 4000] }, "UIImage": {}, "UIButton": { "onClick": null } } },
                  { "name": "Label", "components": { "UIRect": {}, "UIText": { "text": null } } }
                ] }
              ]
            }
            """);
        using Engine engine = TestEngine.Create(assets.Root);
        engine.Scenes.LoadScene("Nulls");
        var finger = (ScriptedTouchSource)engine.TouchSource;

        // The button is 4000 units on each side so that a touch this near the corner still lands
        // on it, which puts the null onClick through a full press and release.
        finger.Press(new Vec2(10, 10));
        engine.RunFrame(1f / 60f);
        finger.Release();
        engine.RunFrames(2);

        Assert.Empty(engine.FindFirst<TargetGroup>()!.Members);
        Assert.Equal("", engine.FindFirst<UIText>()!.Text);
    }
}

internal static class ButtonTestExtensions
{
    /// <summary>
    /// Needs a UIRect on the button's own object, or the read throws.
    /// </summary>
    public static Vec2 UIRectCentre(this UIButton button) => button.GetComponent<UIRect>()!.ScreenRect.Center;
}
