/*
 * Plays the shipped tutorial in one engine driven by simulated input. Hint texts are captured at
 * the start, then after a key, a pad and a mouse press. The components are collected once and only
 * re-read, so index i means the same hint in all four arrays.
 */
using Hopjack.Desktop.Tests.Support;
using Hopjack.Game.UI;
using Hopjack.Platform.Core;
using Hopjack.Platform.UI;

namespace Hopjack.Desktop.Tests;

/// <summary>The shipped tutorial's hints name the controls of the device the player picks up.</summary>
public class TutorialHintDeviceTests
{
    [Fact]
    public void EveryHintNamesTheFingerTheKeysOrTheStickAsThePlayerSwitchesBetweenThem()
    {
        var hands = new ScriptedHands();
        using Engine engine = hands.StartEngine(TempAssets.RepoAssets);
        engine.Scenes.LoadScene("Tutorial");
        engine.RunFrames(30);
        var hints = new List<DeviceText>();
        foreach (GameObject root in engine.Scenes.ActiveScene.Roots)
        {
            root.GetComponentsInChildren(hints, includeInactive: true);
        }

        Assert.True(hints.Count >= 4, $"{hints.Count} hints name their device");
        string[] byFinger = Texts(hints);

        Play(engine, hands, "1:key w");
        string[] byKeys = Texts(hints);
        Play(engine, hands, "1:pad plug");
        string[] byPad = Texts(hints);
        // The script is dropped first, then a mouse press held for one frame plays the finger.
        hands.Script = null;
        hands.Mouse.Sample(true, new Vec2(270f, 300f));
        engine.RunFrames(1);
        hands.Mouse.Sample(false, new Vec2(270f, 300f));
        engine.RunFrames(2);
        string[] byFingerAgain = Texts(hints);

        for (int i = 0; i < hints.Count; i++)
        {
            Assert.True(byKeys[i].Contains("W A S D", StringComparison.Ordinal) || byKeys[i].Contains("Space", StringComparison.Ordinal), byKeys[i]);
            Assert.Contains("stick", byPad[i], StringComparison.Ordinal);
            Assert.DoesNotContain("stick", byFinger[i], StringComparison.Ordinal);
            // Equality with the first snapshot shows the whole text came back, not merely that the
            // stick is gone.
            Assert.Equal(byFinger[i], byFingerAgain[i]);
        }
    }

    private static void Play(Engine engine, ScriptedHands hands, string script) =>
        engine.RunFrames(hands.Load(script, () => engine.Screen.Height) + 1);

    /// <summary>
    /// A hint without a UIText on its own object fails here with a null reference.
    /// </summary>
    private static string[] Texts(List<DeviceText> hints) => [.. hints.Select(static h => h.GetComponent<UIText>()!.Text)];
}
