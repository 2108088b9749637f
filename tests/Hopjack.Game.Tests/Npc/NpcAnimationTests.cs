/*
 * Drives the animation bridge of an NPC by hand and reads the result from two state machines, one
 * on the NPC's body and one on its gun, running one frame after each call before looking.
 */
using Hopjack.Game.Npc;
using Hopjack.Game.Tests.Support;
using Hopjack.Platform.Animation;

namespace Hopjack.Game.Tests.Npc;

public sealed class NpcAnimationTests : IDisposable
{
    private readonly NpcScenes _yard = new();

    public void Dispose() => _yard.Dispose();

    [Fact]
    public void AShotPlaysOnTheNpcAndItsWeaponAndAMarkedStateHalvesTheArmsLayer()
    {
        _yard.Load(NpcScenes.Creature(0, -30), NpcScenes.Npc("Guard", 0, 0));
        AnimStateMachine body = _yard.Get<AnimStateMachine>("Guard");
        AnimStateMachine gun = _yard.Get<AnimStateMachine>("Guard/Gun");
        NpcAnimationController bridge = _yard.Get<NpcAnimationController>("Guard");

        bridge.Shoot();
        _yard.Frames(1);
        Assert.Equal("Fire", body.GetCurrentState(0)!.Name);
        Assert.Equal("Fire", gun.GetCurrentState(0)!.Name);
        Assert.Equal(0.5f, body.GetLayerWeight(1));

        // Stunned while Fire is still current, so the checks show the stun replacing the shot and
        // layer 1 going back from 0.5 to full weight.
        bridge.SetStunned(true);
        _yard.Frames(1);
        Assert.Equal("Idle", body.GetCurrentState(0)!.Name);
        Assert.Equal(1f, body.GetLayerWeight(1));

        bridge.DisableAnimator();
        Assert.False(body.Enabled);
    }
}
