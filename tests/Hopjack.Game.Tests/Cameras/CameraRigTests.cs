/*
 * Tests how the camera controller chooses between the ground, sling and NPC cameras, moves their
 * follow offsets, shakes them and binds their confiners. A GameWorld supplies the engine and its
 * clock, and a CameraScene built in it supplies the rig, the creature, the targets and the stick.
 * Tests act through the rig, the stick or game events, let game time pass, then read priorities,
 * offsets and noise gains from the cameras themselves. Effects that take time show up only once
 * frames have run, so the advance between an action and its check matters.
 */
using Hopjack.Game.Cameras;
using Hopjack.Game.Core;
using Hopjack.Game.Tests.Support;
using Hopjack.Platform.CameraRig;
using Hopjack.Platform.Physics;

namespace Hopjack.Game.Tests.Cameras;

public sealed class CameraRigTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no shake, setting or target
    /// carries over from one to the next.
    /// </summary>
    private readonly GameWorld _world = new();
    private readonly CameraScene _scene;

    /// <summary>
    /// Field initializers run before this body, so the world already exists when the scene is built
    /// in it.
    /// </summary>
    public CameraRigTests() => _scene = new CameraScene(_world);

    public void Dispose() => _world.Dispose();

    private CameraController Rig => _scene.Controller;

    /// <summary>
    /// The sling camera wins whatever the possession state. With it off, the NPC camera needs both
    /// a possessed NPC and the flag; either one alone still gives the ground camera.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, 99, 0, 0)]
    [InlineData(true, true, true, 99, 0, 0)]
    [InlineData(false, false, true, 0, 99, 0)]
    [InlineData(false, true, false, 0, 99, 0)]
    [InlineData(false, true, true, 0, 0, 99)]
    public void TheSlingShotSwitchPicksTheCameraThatFitsThePossessionState(bool enabled, bool possessed, bool useNpcCamera, int sling, int ground, int npc)
    {
        Rig.UseNPCCamera = useNpcCamera;
        _scene.SetPossessed(possessed ? _scene.Npc : null);
        // From the other side of the switch, so that the camera live before has to give way.
        Rig.SetSlingShotCameraEnable(!enabled);

        Rig.SetSlingShotCameraEnable(enabled);

        Assert.Equal((sling, ground, npc), (_scene.Sling.Priority, _scene.Ground.Priority, _scene.NpcCam.Priority));
        // Works out the expected live camera from the row itself: priorities 0, 99, 0 give the
        // ground camera, whose body and noise the rig must then return.
        VirtualCamera live = sling > 0 ? _scene.Sling : ground > 0 ? _scene.Ground : _scene.NpcCam;
        Assert.Same(live.GetComponent<FollowBody>(), Rig.GetCurrentCamera());
        Assert.Same(live.GetComponent<CameraNoise>(), Rig.GetCurrentPerlin());
    }

    /// <summary>
    /// Values on both sides of the valid choices end up as Full. Clamping would instead send -1 and
    /// 3 to opposite ends.
    /// </summary>
    [Theory]
    [InlineData(ShakeSetting.Reduced, ShakeSetting.Reduced)]
    [InlineData(ShakeSetting.Off, ShakeSetting.Off)]
    [InlineData(-1, ShakeSetting.Full)]
    [InlineData(3, ShakeSetting.Full)]
    public void AShakeChoiceOutsideTheThreeIsStoredAsFull(int choice, int stored)
    {
        ShakeSetting.Set(_world.Engine.Settings, choice);

        Assert.Equal(stored, _world.Engine.Settings.GetInt(ShakeSetting.Key));
    }

    [Fact]
    public void WithNoAimBothAimFramingPointsSitOnTheCreature()
    {
        Vec3 at = new(2f, 0f, -1f);
        _scene.Player.Node.Position = at;

        // The framing points are updated as frames run, so one frame must pass after the creature
        // is moved.
        _world.Frames(1);

        Assert.Equal(at, Rig.AimFrom!.Position);
        Assert.Equal(at, Rig.AimTo!.Position);
    }

    /// <summary>
    /// The limit itself still counts as rest: 0.1 leaves the offset alone and 0.11 moves it.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.11f, true)]
    public void LookAheadStartsAboveAStickOfLengthOneTenth(float x, bool moves)
    {
        Vec3 before = _scene.Ground.GetComponent<FollowBody>()!.FollowOffset;
        _scene.Stick(x, 0f);

        _world.Frames(5);

        Assert.Equal(moves, _scene.Ground.GetComponent<FollowBody>()!.FollowOffset != before);
    }

    [Fact]
    public void AHeldStickDrivesTheOffsetToItsLookAheadGoalAndReleasingLeavesItThere()
    {
        FollowBody body = _scene.Ground.GetComponent<FollowBody>()!;
        // A full stick shifts the offset by 1.2 on each axis, stick x to world X and stick y to
        // world Z, so (1, -1) gives (1.2, 0, -1.2) on top of the base offset.
        Vec3 goal = Rig.PlayerGroundCameraConfig.baseOffset + new Vec3(1.2f, 0f, -1.2f);
        _scene.Stick(1f, -1f);

        // The offset approaches its goal gradually; four seconds bring it within the 0.01
        // tolerance.
        _world.Engine.Advance(4f);
        Assert.True(Vec3.Distance(goal, body.FollowOffset) < 0.01f, $"offset {body.FollowOffset}, goal {goal}");
        Assert.Same(body, Rig.CurrentCam);

        _scene.Stick(0f, 0f);
        _world.Engine.Advance(1f);
        Assert.True(Vec3.Distance(goal, body.FollowOffset) < 0.01f);
    }

    [Theory]
    [InlineData("aiming")]
    [InlineData("framing a target")]
    [InlineData("paused")]
    [InlineData("won")]
    public void LookAheadRests(string situation)
    {
        switch (situation)
        {
            case "aiming":
                Rig.SetSlingShotCameraEnable(true);
                break;
            case "framing a target":
                Rig.ChangeTarget(_scene.Target("Target A"));
                break;
            case "paused":
                GameManager.Instance!.Pause();
                break;
            default:
                GameManager.Instance!.LevelWin();
                break;
        }

        // All three cameras are sampled because the situation decides which one is live, as aiming
        // does with the sling camera.
        Vec3[] before = [.. new[] { _scene.Ground, _scene.Sling, _scene.NpcCam }.Select(c => c.GetComponent<FollowBody>()!.FollowOffset)];
        _scene.Stick(1f, 0f);
        _world.Engine.Advance(0.5f);

        Vec3[] after = [.. new[] { _scene.Ground, _scene.Sling, _scene.NpcCam }.Select(c => c.GetComponent<FollowBody>()!.FollowOffset)];
        Assert.Equal(before, after);
    }

    [Fact]
    public void ADefaultShakeSetsBothGainsToTenAndZeroesThemAfterATwoTenthsSecondOfGameTime()
    {
        CameraNoise noise = _scene.Ground.GetComponent<CameraNoise>()!;

        // Negative arguments select the defaults. The order is duration, frequency, amplitude, as
        // the call with 3 and 4 in the overlap test shows.
        Rig.ShakeCamera(-1f, -1f, -1f);
        Assert.Equal((10f, 10f), (noise.AmplitudeGain, noise.FrequencyGain));

        // The two advances bracket the 0.2 s end: the shake still runs at 0.18 s and is over at
        // 0.24 s.
        _world.Engine.Advance(0.18f);
        Assert.Equal(10f, noise.AmplitudeGain);
        _world.Engine.Advance(0.06f);
        Assert.Equal((0f, 0f), (noise.AmplitudeGain, noise.FrequencyGain));
    }

    /// <summary>
    /// A missing or unknown choice acts as Full. Reduced scales the default amplitude by 0.35, from
    /// 10 to 3.5, while the frequency stays at 10 even when the shake is off.
    /// </summary>
    [Theory]
    [InlineData(null, 10f)]
    [InlineData(ShakeSetting.Full, 10f)]
    [InlineData(ShakeSetting.Reduced, 3.5f)]
    [InlineData(ShakeSetting.Off, 0f)]
    [InlineData(7, 10f)]
    public void ThePlayersShakeChoiceScalesTheAmplitudeOfTheNextShake(int? choice, float amplitude)
    {
        CameraNoise noise = _scene.Ground.GetComponent<CameraNoise>()!;
        if (choice is int c)
        {
            // Writes the setting directly, because ShakeSetting.Set would turn 7 into Full before
            // the camera code could meet it.
            _world.Engine.Settings.SetInt(ShakeSetting.Key, c);
        }

        Rig.ShakeCamera(-1f, -1f, -1f);

        Assert.Equal(amplitude, noise.AmplitudeGain, 4);
        Assert.Equal(10f, noise.FrequencyGain);
    }

    [Fact]
    public void EveryHitOnTheCreatureShakesTheLiveCameraAndFiresItsHitEvent()
    {
        CameraNoise noise = _scene.Ground.GetComponent<CameraNoise>()!;
        Hittable creature = _world.Get<Hittable>("Creature");
        int hits = 0;
        _scene.Player.OnGetHit.AddListener(() => hits++);

        creature.Damage(1, new Vec3(0f, 0f, 5f), false);
        Assert.Equal(1, hits);
        Assert.Equal((10f, 10f), (noise.AmplitudeGain, noise.FrequencyGain));
        // Outlasts the 0.2 s shake, so the gains seen after the second hit must come from that hit
        // and not from the first.
        _world.Engine.Advance(0.25f);
        Assert.Equal((0f, 0f), (noise.AmplitudeGain, noise.FrequencyGain));

        creature.Damage(1, new Vec3(0f, 0f, 5f), false);
        Assert.Equal(2, hits);
        Assert.Equal((10f, 10f), (noise.AmplitudeGain, noise.FrequencyGain));
    }

    [Fact]
    public void OverlappingShakesStopWhenTheFirstOneEnds()
    {
        CameraNoise noise = _scene.Ground.GetComponent<CameraNoise>()!;
        Rig.ShakeCamera(-1f, -1f, -1f);
        _world.Engine.Advance(0.1f);
        Rig.ShakeCamera(-1f, 3f, 4f);
        Assert.Equal((4f, 3f), (noise.AmplitudeGain, noise.FrequencyGain));

        // This is 0.24 s after the first shake and 0.14 s after the second. The second would run
        // until 0.3 s by itself, yet the end of the first has already zeroed its gains.
        _world.Engine.Advance(0.14f);

        Assert.Equal((0f, 0f), (noise.AmplitudeGain, noise.FrequencyGain));
    }

    [Fact]
    public void AShakeEndsOnTheCameraItStartedOnAndDoesNotFollowASwitch()
    {
        CameraNoise ground = _scene.Ground.GetComponent<CameraNoise>()!;
        CameraNoise sling = _scene.Sling.GetComponent<CameraNoise>()!;
        // A duration of 0.3 s keeps the shake going across the switch: it is checked at 0.1 s,
        // then again at 0.4 s when it is over.
        Rig.ShakeCamera(0.3f, -1f, -1f);
        Rig.SetSlingShotCameraEnable(true);
        _world.Engine.Advance(0.1f);
        Assert.Equal(10f, ground.AmplitudeGain);
        Assert.Equal(0f, sling.AmplitudeGain);

        _world.Engine.Advance(0.3f);

        Assert.Equal((0f, 0f), (ground.AmplitudeGain, ground.FrequencyGain));
        Assert.Equal((0f, 0f), (sling.AmplitudeGain, sling.FrequencyGain));
    }

    [Fact]
    public void AllThreeConfinersAreBoundToTheLevelBoundsAFifthOfASecondIn()
    {
        using var world = new GameWorld();
        var scene = new CameraScene(world);
        Collider bounds = world.Get<Collider>("Camera Rig/Camera Bounds");
        CameraConfiner[] confiners = [.. new[] { scene.Ground, scene.Sling, scene.NpcCam }.Select(c => c.GetComponent<CameraConfiner>()!)];

        // The checks at 0.15 s and 0.25 s lie on either side of the binding at 0.2 s.
        world.Engine.Advance(0.15f);
        Assert.All(confiners, c => Assert.Null(c.BoundingVolume));
        world.Engine.Advance(0.1f);
        Assert.All(confiners, c => Assert.Same(bounds, c.BoundingVolume));
    }

    [Fact]
    public void WhileThePossessedNpcCameraIsLiveLookAheadAndShakesActOnIt()
    {
        FollowBody npcBody = _scene.NpcCam.GetComponent<FollowBody>()!;
        Assert.Equal(npcBody.FollowOffset, Rig.NpcPossessedCameraConfig.baseOffset);
        // With a zero base offset, the comparison at the end could not tell the configured offset
        // from an unset one.
        Assert.NotEqual(Vec3.Zero, Rig.NpcPossessedCameraConfig.baseOffset);
        // The flag and the possession are set before the switch call, which picks the camera from
        // them.
        Rig.UseNPCCamera = true;
        _scene.SetPossessed(_scene.Npc);
        Rig.SetSlingShotCameraEnable(false);

        Rig.ShakeCamera(-1f, -1f, -1f);
        _scene.Stick(1f, 0f);
        // Half of the default shake time, so the gain is still up when it is read, while the stick
        // has already had several frames to move the offset.
        _world.Engine.Advance(0.1f);

        Assert.Equal(10f, _scene.NpcCam.GetComponent<CameraNoise>()!.AmplitudeGain);
        Assert.Equal(0f, _scene.Ground.GetComponent<CameraNoise>()!.AmplitudeGain);
        Assert.Same(npcBody, Rig.CurrentCam);
        Assert.True(npcBody.FollowOffset.X > Rig.NpcPossessedCameraConfig.baseOffset.X);
    }
}
