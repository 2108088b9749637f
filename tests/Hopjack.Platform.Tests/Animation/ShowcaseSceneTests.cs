/*
 * Plays the Showcase scene in a test engine and reads the state names its characters reach. One
 * test checks the idler, runner and jumper at one second of game time, follows the runner alone
 * through three later moments, and ends with the meshes of the skinned renderers. The moments are
 * absolute game times, so they must stay in ascending order.
 */
using Hopjack.Platform.Animation;
using Hopjack.Platform.Core;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Animation;

/// <summary>The shipped rig, its clips and the showcase level load and play as designed.</summary>
public class ShowcaseSceneTests
{
    [Fact]
    public void TheShowcaseCharactersIdleRunAndJumpFromTheirParameters()
    {
        using Engine engine = TestEngine.Create();
        engine.Scenes.LoadScene("Showcase");
        AnimStateMachine Machine(string name) => engine.Scenes.ActiveScene.Roots.First(r => r.Name == name).GetComponent<AnimStateMachine>()!;
        engine.Advance(1.0f);
        Assert.Equal("Idle", Machine("Idler").GetCurrentState(0)!.Name);
        Assert.Equal("Run", Machine("Runner").GetCurrentState(0)!.Name);
        Assert.Equal("Jump", Machine("Jumper").GetCurrentState(0)!.Name);
        SceneNode hips = Machine("Jumper").Node.Find("Hips")!;
        Assert.True(hips.LocalPosition.Y > 1.2f, $"the jumper's hips are at {hips.LocalPosition.Y}");

        // The runner goes on through a jump back into its run, then stops.
        var runner = new List<string>();
        foreach (float until in new[] { 2.5f, 3.3f, 4.2f })
        {
            // Steps by the difference because the array holds game times, not durations: from 1.0
            // to 2.5 is 1.5 seconds.
            engine.Advance(until - engine.Time.GameTime);
            runner.Add(Machine("Runner").GetCurrentState(0)!.Name);
        }
        Assert.Equal(["Jump", "Run", "Idle"], runner);
        // OfType drops the nulls that children without a skinned renderer give.
        Assert.All(engine.Scenes.ActiveScene.Roots.SelectMany(r => r.Node.Children).Select(c => c.GameObject.GetComponent<SkinnedMeshRenderer>()).OfType<SkinnedMeshRenderer>(),
            s => Assert.NotNull(s.Mesh));
    }
}
