/*
 * Tests how the camera controller adds, fades and drops shooting targets in the group of nodes the
 * camera frames. Tests call ChangeTarget or RemoveTarget, or raise the player's static
 * shooting-target callback, and then advance game time. Results are read from three places that
 * must agree: the group's members with their weights, CurrentTarget, and PendingRemovalList, which
 * holds nodes still fading out. The creature stays the first member at weight 1 throughout.
 * Weights move frame by frame, so checks in the middle of a fade allow a margin.
 */
using Hopjack.Game.Cameras;
using Hopjack.Game.Core;
using Hopjack.Game.Tests.Support;
using Hopjack.Platform.Core;

namespace Hopjack.Game.Tests.Cameras;

/// <summary>The shooting target's weight in the framed group, in game time (defaults: 0.5 s in, 0.3 s out).</summary>
public sealed class TargetGroupTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly CameraScene _scene;

    /// <summary>
    /// Adds two targets that share a name, so that a fade tracked by name instead of by node would
    /// mix them up.
    /// </summary>
    public TargetGroupTests() => _scene = new CameraScene(_world, """
        { "name": "Twins", "children": [
            { "name": "Twin", "position": [1, 0, 6], "components": { "Hittable": { "_maxHealth": 3 } } },
            { "name": "Twin", "position": [-1, 0, 6], "components": { "Hittable": { "_maxHealth": 3 } } } ] }
        """);

    public void Dispose() => _world.Dispose();

    private CameraController Rig => _scene.Controller;

    private Hittable A => _scene.Target("Target A");

    private Hittable B => _scene.Target("Target B");

    private void Seconds(float s) => _world.Engine.Advance(s);

    /// <summary>
    /// Takes the weight from a member's text by skipping the name and one space: "Target A 0.50"
    /// gives 0.50. Single throws unless exactly one member matches, so a lookup also proves that
    /// the target is in the group once.
    /// </summary>
    private static float Weight(string[] members, string name) =>
        float.Parse(members.Single(m => m.StartsWith(name, StringComparison.Ordinal))[(name.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void ANewTargetJoinsAtZeroAndRisesToExactlyOneOverHalfASecond()
    {
        Rig.ChangeTarget(A);
        Assert.Equal(["Creature 1.00", "Target A 0.00"], _scene.Members());
        Assert.Same(A.Node, Rig.CurrentTarget);

        Seconds(0.25f);
        // Half of the 0.5 s fade-in gives about 0.5.
        Assert.InRange(Weight(_scene.Members(), "Target A"), 0.45f, 0.55f);
        Seconds(0.3f);
        Assert.Equal(["Creature 1.00", "Target A 1.00"], _scene.Members());
        // The member text shows two decimals, so 0.999 would pass there as 1.00; the raw weight
        // proves that the rise ends at exactly 1.
        Assert.Equal(1f, _scene.Group.Members[1].weight);
    }

    [Fact]
    public void ASwitchFadesTheOldTargetOutOverThreeTenthsWhileTheNewOneFadesIn()
    {
        Rig.ChangeTarget(A);
        Seconds(0.6f);

        Rig.ChangeTarget(B);
        Seconds(0.15f);
        string[] half = _scene.Members();
        // After 0.15 s the old target is halfway through its 0.3 s fade-out, at 0.5, and the new
        // one has done 0.15 of 0.5 s, at 0.3.
        Assert.InRange(Weight(half, "Target A"), 0.45f, 0.55f);
        Assert.InRange(Weight(half, "Target B"), 0.25f, 0.35f);

        Seconds(0.2f);
        Assert.Equal("Creature 1.00", _scene.Members()[0]);
        // The new target is still rising, at about 0.7, so its name is compared without the
        // weight.
        Assert.Equal("Target B", _scene.Members()[1][..8]);
        Assert.Equal(2, _scene.Group.Members.Length);
        Assert.Same(B.Node, Rig.CurrentTarget);
    }

    [Fact]
    public void AnInterruptedFadeInKeepsItsWeightAndFadesOutFromThere()
    {
        Rig.ChangeTarget(A);
        Seconds(0.2f);
        float reached = Weight(_scene.Members(), "Target A");
        Assert.InRange(reached, 0.35f, 0.45f);

        Rig.ChangeTarget(B);
        Assert.Equal(reached, Weight(_scene.Members(), "Target A"), 2);
        Seconds(0.15f);

        // The fade-out takes its full 0.3 s from whatever weight was reached, so half that time
        // halves it: 0.4 falls to about 0.2.
        Assert.InRange(Weight(_scene.Members(), "Target A"), (reached / 2f) - 0.05f, (reached / 2f) + 0.05f);
    }

    [Theory]
    [InlineData("the current target again")]
    [InlineData("a dead target")]
    [InlineData("a target still fading out")]
    public void SomeTargetsChangeNothing(string which)
    {
        Rig.ChangeTarget(A);
        Seconds(0.6f);
        Hittable next = A;
        if (which == "a dead target")
        {
            next = B;
            B.ForceDie();
        }
        else if (which == "a target still fading out")
        {
            Rig.ChangeTarget(B);
            // Long enough to start the fade-out of A but not to finish it, so A is still pending
            // when it is asked for again.
            Seconds(0.1f);
        }

        string[] before = _scene.Members();
        SceneNode? current = Rig.CurrentTarget;
        Rig.ChangeTarget(next);
        Seconds(0.05f);

        Assert.Same(current, Rig.CurrentTarget);
        if (which == "a target still fading out")
        {
            // A must go on leaving although it was asked for again. By now B has had about 0.45 s
            // of its 0.5 s rise, so weights are cut off and names alone are compared.
            Seconds(0.3f);
            Assert.Equal(["Creature 1.00", "Target B"], _scene.Members().Select(m => m.Length > 8 && m.StartsWith("Target", StringComparison.Ordinal) ? m[..8] : m));
        }
        else
        {
            Assert.Equal(before, _scene.Members());
        }
    }

    [Fact]
    public void NoTargetWithOnlyTheCreatureFramedRemovesNothing()
    {
        // With no target set there is nothing to fade, and the creature itself must not be taken
        // for one.
        Rig.ChangeTarget(null);
        Seconds(0.5f);

        Assert.Equal(["Creature 1.00"], _scene.Members());
        Assert.Null(Rig.CurrentTarget);
    }

    [Fact]
    public void NoTargetWhileTheTargetFadesInStopsItAndFadesItOutFromTheWeightReached()
    {
        Rig.ChangeTarget(A);
        Seconds(0.2f);
        float reached = Weight(_scene.Members(), "Target A");

        Rig.ChangeTarget(null);
        Assert.Null(Rig.CurrentTarget);
        Seconds(0.15f);
        Assert.InRange(Weight(_scene.Members(), "Target A"), (reached / 2f) - 0.05f, (reached / 2f) + 0.05f);
        // Brings the fade-out to 0.35 s, past its 0.3 s end, when both the member and its pending
        // entry must be gone.
        Seconds(0.2f);

        Assert.Equal(["Creature 1.00"], _scene.Members());
        Assert.Empty(Rig.PendingRemovalList);
    }

    [Fact]
    public void ASecondRemovalOfTheSameNodeDoesNothing()
    {
        Rig.ChangeTarget(A);
        Seconds(0.6f);
        Rig.RemoveTarget(A.Node);
        Seconds(0.15f);
        float halfway = Weight(_scene.Members(), "Target A");

        // The repeated call must neither queue the node twice nor restart its fade: one entry
        // stays pending and the weight goes on falling from about 0.5.
        Rig.RemoveTarget(A.Node);
        Seconds(0.05f);

        Assert.Single(Rig.PendingRemovalList);
        Assert.True(Weight(_scene.Members(), "Target A") < halfway);
    }

    [Fact]
    public void ADestroyedTargetIsDroppedAtTheNextChange()
    {
        Rig.ChangeTarget(A);
        Seconds(0.6f);
        _world.Engine.DestroyImmediate(A.GameObject);

        Rig.ChangeTarget(B);

        // The destroyed node has no fade-out. It is gone within the same call, before any time
        // passes, while the new target joins at 0.
        Assert.Equal(["Creature 1.00", "Target B 0.00"], _scene.Members());
    }

    [Fact]
    public void ATargetDestroyedWhileFadingOutLeavesNothingPending()
    {
        Rig.ChangeTarget(A);
        Seconds(0.6f);
        Rig.ChangeTarget(B);
        Seconds(0.1f);
        _world.Engine.DestroyImmediate(A.GameObject);

        // The possessed NPC reports its target every frame: that call drops the destroyed member at once.
        Rig.ChangeTarget(B);
        // With the 0.1 s before, this gives B its full 0.5 s rise and takes A past the end of the
        // fade-out it had begun.
        Seconds(0.4f);

        Assert.Empty(Rig.PendingRemovalList);
        Assert.Equal(["Creature 1.00", "Target B 1.00"], _scene.Members());
    }

    [Fact]
    public void TwoTargetsOfOneNameFadeOutIndependently()
    {
        Hittable first = _world.Find("Twins").Node.GetChild(0).GameObject.GetComponent<Hittable>()!;
        Hittable second = _world.Find("Twins").Node.GetChild(1).GameObject.GetComponent<Hittable>()!;
        Rig.ChangeTarget(first);
        Seconds(0.6f);
        Rig.ChangeTarget(second);
        // Leaves the first twin partly faded out and the second partly faded in, so the next
        // change has two nodes of one name leaving from different weights.
        Seconds(0.1f);

        Rig.ChangeTarget(A);
        Seconds(0.6f);

        Assert.Equal(["Creature 1.00", "Target A 1.00"], _scene.Members());
        Assert.Empty(Rig.PendingRemovalList);
        Assert.Same(A.Node, Rig.CurrentTarget);
    }

    [Fact]
    public void LeavingTheRiddenNpcLetsItsTargetGoAtOnce()
    {
        // The possession has to come first, since leaving the NPC is what must release the target.
        _scene.SetPossessed(_scene.Npc);
        Hopjack.Game.Player.PlayerController.OnChangeShootingTarget.Invoke(A);
        Seconds(0.6f);
        Assert.Same(A.Node, Rig.CurrentTarget);

        _scene.Player.UnPossessNpc();

        // Look-ahead may move again from this frame on; the target fades out of the framing.
        Assert.Null(Rig.CurrentTarget);
        // No time has passed since the NPC was left: the target stops being current at once, but
        // its node stays pending until the fade ends.
        Assert.Equal([A.Node], Rig.PendingRemovalList);
        Seconds(0.4f);
        Assert.Equal(["Creature 1.00"], _scene.Members());
    }

    [Fact]
    public void ThePossessedNpcsTargetReachesTheGroupThroughTheShootingTargetCallback()
    {
        Hopjack.Game.Player.PlayerController.OnChangeShootingTarget.Invoke(A);
        Seconds(0.6f);
        Assert.Equal(["Creature 1.00", "Target A 1.00"], _scene.Members());

        // Null through the callback means no target, with the same fade-out as a direct
        // ChangeTarget(null).
        Hopjack.Game.Player.PlayerController.OnChangeShootingTarget.Invoke(null);
        Seconds(0.4f);
        Assert.Equal(["Creature 1.00"], _scene.Members());
    }
}
