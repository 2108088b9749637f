using Hopjack.Game.Core;
using Hopjack.Game.Input;
using Hopjack.Game.Tests.Support;
using Hopjack.Platform.UI;

namespace Hopjack.Game.Tests.Ui;

/// <summary>The game's title on the loading screen, as the player sees it from the launch on.</summary>
public sealed class LoadingTitleTests : IDisposable
{
    // The title holds while the next level is parsed in the background, as it is in the game.
    private readonly GameWorld _world = new(WorldOptions.Flow with { LoadsInTheBackground = true });

    public LoadingTitleTests()
    {
        _world.WriteLevelList("First", "Second");
        _world.WriteScene("First", FlowLevels.Level(npcs: 2));
        _world.WriteScene("Second", FlowLevels.Level(npcs: 1));
    }

    public void Dispose() => _world.Dispose();

    // The title's opacity on screen: its own group and every group above it that it does not ignore.
    private float TitleAlpha => CanvasGroup.Combine(_world.Find("Level Loader/Fade Canvas/Fade Window/Title").Node).Alpha;

    private static bool PlayerCanAct => InputController.Instance is { InputEnabled: true } && GameManager.CurrentGameState == GameStates.Playing;

    // Runs frames until the level is in play and its reveal is over, noting the title's opacity while
    // the level is not yet playable and in every frame in which the player can act.
    private (float Waiting, float Acting) RunIntoPlay(string level)
    {
        float waiting = 0f, acting = 0f;
        _world.RunUntil(() =>
        {
            if (PlayerCanAct && _world.ActiveScene == level)
            {
                acting = Math.Max(acting, TitleAlpha);
            }
            else
            {
                waiting = Math.Max(waiting, TitleAlpha);
            }

            return _world.ActiveScene == level && _world.Loader.FadeWindow is { IsVisible: false, IsFading: false };
        });
        return (waiting, acting);
    }

    [Fact]
    public void TheTitleShowsWhileALevelLoadsAndIsGoneInEveryFrameThePlayerCanAct()
    {
        _world.Launch();
        (float waiting, float acting) = RunIntoPlay("First");
        Assert.Equal((1f, 0f), (waiting, acting));

        _world.Get<Hittable>("Guard 1").ForceDie();
        _world.Get<Hittable>("Guard 2").ForceDie();
        _world.Advance(1f);
        _world.Get<UIButton>("UI/Win Window/Card/Next Button").Click();
        (waiting, acting) = RunIntoPlay("Second");
        Assert.Equal((1f, 0f), (waiting, acting));
    }
}
