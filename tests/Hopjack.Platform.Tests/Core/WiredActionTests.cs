/*
 * Loads one level into two engines, fires the button in the older one and compares what each
 * engine played and spawned. The engines share an asset folder but have separate sound recorders
 * and effect pools, so an action that ran in the wrong engine shows up on the other side.
 */
using Hopjack.Platform.Audio;
using Hopjack.Platform.Core;
using Hopjack.Platform.Tests.Support;
using Hopjack.Platform.UI;

namespace Hopjack.Platform.Tests.Core;

public sealed class WiredActionTests
{
    // The host may hold a second engine (the editor's preview, a test's second world): an event fired in
    // the first must play its sound and spawn its effect there, not in whichever engine was made last.
    [Fact]
    public void WiredActionsRunInTheEngineOfTheirOwnObjectWhenAnotherEngineWasMadeLater()
    {
        using var assets = new TempAssets();
        assets.CopyFromRepo("sounds/click.wav")
            .Template("Puff", """{ "name": "Puff" }""")
            .Level("Wired", """
                {
                  "objects": [
                    { "name": "Button", "components": { "UIButton": { "onClick": [
                      { "action": "PlaySound", "sound": "click" },
                      { "action": "SpawnEffect", "template": "Puff" }
                    ] } } }
                  ]
                }
                """);
        var firstSounds = new RecordingSounds();
        var laterSounds = new RecordingSounds();
        using Engine first = Create(assets.Root, firstSounds);
        first.Scenes.LoadScene("Wired");
        first.RunFrame(1f / 60f);
        using Engine later = Create(assets.Root, laterSounds);
        later.Scenes.LoadScene("Wired");
        later.RunFrame(1f / 60f);

        // By now the later engine is the newest and has run a frame, so an action that looked up
        // the latest engine would reach that one.
        first.FindFirst<UIButton>()!.OnClick.Invoke();
        first.RunFrame(1f / 60f);

        Assert.Equal(["click"], firstSounds.Played);
        Assert.Empty(laterSounds.Played);
        // The engine whose button was not pressed still has its one parked Puff, while the first
        // has taken its own out to spawn it, leaving none.
        Assert.Equal(0, first.ParkedCount(first.GetTemplate("Puff")));
        Assert.Equal(1, later.ParkedCount(later.GetTemplate("Puff")));
    }

    private static Engine Create(string root, ISoundPlayer sounds) => new(new EngineOptions
    {
        AssetRoot = root,
        ComponentAssemblies = [typeof(WiredActionTests).Assembly],
        Sound = sounds,
        RethrowHookExceptions = true,
    });
}
