/*
 * Checks how NPCs flee, walk to a lost target, turn and measure distance. A test loads a scene
 * into the yard, moves the creature or a wall by hand or calls the NPC directly, and reads the
 * result from the NPC's node and its navigation agent. Tests that depend on perception first run
 * the engine for a moment so that the NPC knows its target. Those that call a movement method and
 * read the destination straight away run no frames in between, so they see the order given and not
 * the walk.
 */
using Hopjack.Game.Npc;
using Hopjack.Game.Player;
using Hopjack.Game.Tests.Support;
using Hopjack.Platform.Core;
using static Hopjack.Game.Npc.NpcController;
using static Hopjack.Game.Player.PlayerMovement;

namespace Hopjack.Game.Tests.Npc;

public sealed class NpcLocomotionTests : IDisposable
{
    private readonly NpcScenes _yard = new();

    public void Dispose() => _yard.Dispose();

    /// <summary>
    /// Looked up afresh at each use, so it is valid only once a scene with a creature has been
    /// loaded.
    /// </summary>
    private SceneNode Creature => _yard.World.Find("Creature").Node;

    /// <summary>
    /// Fleeing with the attack sets the agent's angular speed to 0, and without it to 500. Both
    /// rows allow attacks on the move, so the missing shots in the second come from the flee
    /// setting alone.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, true)]
    [InlineData(false, 500f, false)]
    public void TheCreatureCloseBySendsAVisibleNpcAwayInHopsAttackingOnlyWithFleeAndAttack(bool fleeAndAttack, float angularSpeed, bool shoots)
    {
        _yard.Load(NpcScenes.Creature(0, -5), NpcScenes.Npc("Guard", 0, 0, yaw: 180, fields: $"\"_fleeAndAttack\": {(fleeAndAttack ? "true" : "false")}, \"_canMoveAndAttack\": true, \"_cooldown\": [0.2], \"fleeSpeed\": 1"));
        _yard.Seconds(0.5f);
        NpcController npc = _yard.Npc("Guard");
        // Shots fired while the guard still stood facing the creature must not count as shots in
        // flight.
        ShotProbe.Shots.Clear();

        // The creature keeps about 1.5 units behind the NPC as it runs (not dead behind: that is outside even a 360° cone).
        for (int i = 0; i < 90; i++)
        {
            // Offset from the NPC's current position in every frame, about 1.53 units away, so
            // that it never gets clear and keeps running.
            Creature.Position = npc.Node.Position + new Vector3(0.3f, 0, -1.5f);
            _yard.Frames(1);
        }

        Assert.True(npc.IsRunningAway);
        Assert.Equal(1f, npc.Agent!.Speed);
        Assert.Equal(angularSpeed, npc.Agent.AngularSpeed);
        // The creature stays on the negative Z side, so flight shows as growing Z.
        Assert.True(npc.Node.Position.Z > 0.5f, $"fled to {npc.Node.Position}");
        Assert.Equal(shoots, ShotProbe.Shots.Count > 0);

        // Once the creature is farther than the minimum distance the NPC stops.
        Creature.Position = npc.Node.Position + new Vector3(0, 0, -3f);
        _yard.Frames(2);
        Assert.False(npc.IsRunningAway);
        Assert.False(npc.Agent.HasPath);
    }

    [Fact]
    public void TheCreatureFlyingCloseByDoesNotMakeAnNpcFlee()
    {
        _yard.Load(NpcScenes.Creature(0, -5), NpcScenes.Npc("Guard", 0, 0, yaw: 180));
        _yard.Seconds(0.5f);
        _yard.Get<PlayerMovement>("Creature").currentMovement = MovementType.Sligshot;

        // This is about as close as the creature that sets off a flight in the test above, so only
        // the flying mode can account for the guard staying put.
        Creature.Position = new Vector3(0, 0, -1.5f);
        _yard.Seconds(0.5f);

        Assert.False(_yard.Npc("Guard").IsRunningAway);
        Assert.Equal(0f, _yard.Npc("Guard").Node.Position.Z, 3);
    }

    /// <summary>
    /// The creature at 18.5 pushes the guard at 19.9 outwards, and a hop is at least half a unit
    /// long, so it would end at 20.4 or beyond.
    /// </summary>
    [Fact]
    public void AFleePointOffTheMeshStopsTheNpcAndBlocksFleeingUntilItLosesSight()
    {
        // At the floor's edge with the creature on the inside: the flee point lies off the mesh.
        _yard.Load(NpcScenes.Creature(16, 0), NpcScenes.Npc("Guard", 19.9f, 0, yaw: -90));
        _yard.Seconds(0.5f);
        NpcController npc = _yard.Npc("Guard");

        Creature.Position = new Vector3(18.5f, 0, 0);
        _yard.Seconds(0.3f);
        Assert.False(npc.IsRunningAway);

        // Coming round to the outer side would leave room to flee inwards, but fleeing is blocked.
        Creature.Position = new Vector3(19.9f, 0, 1.5f);
        // The creature is now beside the guard, so the direction away from it runs along Z and no
        // longer over the edge; staying put shows the block and not a lack of floor.
        _yard.Seconds(0.3f);
        Assert.False(npc.IsRunningAway);
        // The guard has neither hopped nor drifted far from its start at 19.9.
        Assert.InRange(npc.Node.Position.X, 19.5f, 20f);
    }

    [Fact]
    public void AFleeWithNoWayOutStopsAWalkingNpcWhereItStands()
    {
        _yard.Load(NpcScenes.Creature(0, -30), NpcScenes.Npc("Guard", 19.9f, 0, yaw: -90));
        NpcController npc = _yard.Npc("Guard");
        npc.SetDestination(new Vector3(10f, 0f, 0f));
        // Taken after the walk is ordered but before a frame runs, so it is the place where the
        // failed flight must stop the guard.
        Vector3 here = npc.Node.Position;

        // The flee point lies off the floor's edge.
        npc.RunAwayFromPos(new Vector3(18.5f, 0f, 0f));

        Assert.False(npc.IsRunningAway);
        // The agent's destination has been replaced: it was 10 on X and is now the guard's own
        // position, so the earlier walk does not go on.
        Assert.Equal(here.X, npc.Agent!.Destination.X, 3);
        Assert.Equal(here.Z, npc.Agent.Destination.Z, 3);
    }

    [Fact]
    public void AnNpcThatLosesSightOfItsTargetWalksToWhereItLastSawIt()
    {
        string wall = """
            { "name": "Screen", "layer": "Wall", "active": false, "position": [0, 1, 3], "components": { "BoxCollider": { "size": [4, 2, 0.5] } } }
            """;
        // The screen starts inactive so that the guard can first take the creature as its target;
        // with it up from the start there would be no last seen place to walk to.
        _yard.Load(NpcScenes.Creature(0, 6), wall, NpcScenes.Npc("Guard", 0, 0, fields: "\"baseSpeed\": 1.5, \"_cooldown\": [99]"));
        _yard.Seconds(0.5f);
        NpcController npc = _yard.Npc("Guard");
        Assert.True(npc.TargetIsOnSight);

        _yard.World.Find("Screen").SetActive(true);
        // The line to the new place crosses the screen's depth at about X 0.5, inside its span
        // from -2 to 2, so the creature stays hidden.
        Creature.Position = new Vector3(1, 0, 6);
        _yard.Seconds(1f);

        Assert.False(npc.TargetIsOnSight);
        Assert.Equal(1.5f, npc.Agent!.Speed);
        // At 1.5 units a second the guard can cover at most 1.5 in this second; 0.8 leaves time
        // for noticing the loss and getting up to speed.
        Assert.True(npc.Node.Position.Z > 0.8f, $"walked to {npc.Node.Position}");
    }

    /// <summary>
    /// Losing sight must put back the configured 300, and seeing the creature again must clear the
    /// path. The low base speed keeps the guard short of the screen meanwhile.
    /// </summary>
    [Fact]
    public void SightLostRestoresTheTurningSpeedAndSightRegainedStopsTheWalk()
    {
        string wall = """
            { "name": "Screen", "layer": "Wall", "active": false, "position": [0, 1, 3], "components": { "BoxCollider": { "size": [4, 2, 0.5] } } }
            """;
        _yard.Load(NpcScenes.Creature(0, 8), wall, NpcScenes.Npc("Guard", 0, 0, fields: "\"baseSpeed\": 0.5, \"baseAgentRotationSpeed\": 300, \"_cooldown\": [99]"));
        _yard.Seconds(0.5f);
        NpcController npc = _yard.Npc("Guard");
        // As a flight with its attack leaves it: no turning of the agent's own.
        npc.ChangeAngularSpeed(0f);

        _yard.World.Find("Screen").SetActive(true);
        _yard.Seconds(0.3f);
        Assert.False(npc.TargetIsOnSight);
        Assert.Equal(300f, npc.Agent!.AngularSpeed);
        Assert.True(npc.Agent.HasPath);
        // The walk plays at the agent's speed.
        Assert.Equal(npc.Agent.Velocity.Length(), _yard.Get<Hopjack.Platform.Animation.AnimStateMachine>("Guard").GetFloat(Hopjack.Platform.Animation.AnimStateMachine.ParameterId("Speed")), 3);
        // Guards the comparison above against passing with both speeds at zero.
        Assert.True(npc.Agent.Velocity.Length() > 0.1f);

        _yard.World.Find("Screen").SetActive(false);
        _yard.Seconds(0.3f);
        Assert.True(npc.TargetIsOnSight);
        Assert.False(npc.Agent.HasPath);
    }

    /// <summary>
    /// For a creature at (-3, -4) the unit direction away from it is (0.6, 0.8); times 0 + 0.5 that
    /// gives (0.3, 0.4). In the second row the length is 1 + 0.5, in the third 0.5 + 0.5. The
    /// creature's distance does not alter the length.
    /// </summary>
    [Theory]
    // Straight back from the creature by the agent's stopping distance and half a unit, on the ground.
    [InlineData(-3f, -4f, 0f, 0.3f, 0.4f)]
    [InlineData(0f, 5f, 1f, 0f, -1.5f)]
    [InlineData(4f, 0f, 0.5f, -1f, 0f)]
    public void AFleeHopGoesStraightAwayFromTheCreatureByTheStoppingDistanceAndHalfAUnit(float fromX, float fromZ, float stopping, float x, float z)
    {
        _yard.Load(NpcScenes.Creature(0, -30), NpcScenes.Npc("Guard", 0, 0));
        NpcController npc = _yard.Npc("Guard");
        // Must be set before the call below, which works out the destination at once.
        npc.Agent!.StoppingDistance = stopping;

        npc.RunAwayFromPos(new Vector3(fromX, 0f, fromZ));

        Assert.True(npc.IsRunningAway);
        Vector3 hop = npc.Agent.Destination;
        Assert.Equal(x, hop.X, 3);
        Assert.Equal(0f, hop.Y, 3);
        Assert.Equal(z, hop.Z, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APossessedNpcTurnsWithTheStickOnlyWithoutATarget(bool withTarget)
    {
        // The target is added to the scene only in the row that needs it, and its long waits keep
        // it from firing. With a possessed speed of 0 the rider turns on the spot.
        _yard.Load([NpcScenes.Creature(0, -30), NpcScenes.Npc("Rider", 0, 0, fields: "\"possessedSpeed\": 0"), .. withTarget ? [NpcScenes.Npc("Target", 0, 6, yaw: 180, fields: "\"_cooldown\": [99], \"_firstAttackCooldown\": 99")] : Array.Empty<string>()]);
        _yard.Seconds(0.2f);
        NpcController rider = _yard.Npc("Rider");
        rider.SetState(NpcState.Possessed);
        // Gives the search time to find the target before the stick starts to pull the rider
        // round.
        _yard.Seconds(0.3f);

        for (int i = 0; i < 60; i++)
        {
            rider.Move(new Vector2(1f, 0f));
            _yard.Frames(1);
        }

        Vector3 facing = rider.Node.Forward;
        // The stick points along X and the target stands along Z, so the facing tells which of the
        // two the rider obeyed.
        Assert.Equal(withTarget, facing.Z > 0.9f);
        Assert.Equal(!withTarget, facing.X > 0.9f);
        // The walk plays at the stick's length.
        Assert.Equal(1f, _yard.Get<Hopjack.Platform.Animation.AnimStateMachine>("Rider").GetFloat(Hopjack.Platform.Animation.AnimStateMachine.ParameterId("Speed")));
    }

    [Fact]
    public void ALookAlongAZeroDirectionLeavesTheRotationAsItIs()
    {
        _yard.Load(NpcScenes.Creature(0, -30), NpcScenes.Npc("Guard", 0, 0, yaw: 90));
        NpcController npc = _yard.Npc("Guard");
        Quaternion before = npc.Node.Rotation;

        // The point is straight above the NPC, so nothing is left of the direction once height is
        // ignored. The yaw of 90 makes a reset to the default rotation show up.
        npc.LookToPosition(npc.Node.Position + new Vector3(0, 2, 0), true);
        npc.RotateToDirection(Vector2.Zero, false);

        Assert.Equal(before, npc.Node.Rotation);
    }

    [Fact]
    public void DistancesReadNineHundredNinetyNineUntilTheNpcKnowsThePlayer()
    {
        _yard.Load(NpcScenes.Creature(0, 3), NpcScenes.Npc("Guard", 0, 0));
        // Read before a frame has run. The NPC has no player yet and answers with a large fixed
        // number, though the point asked about is its own position.
        Assert.Equal(999f, _yard.Npc("Guard").GetDistanceFromPosition(Vector3.Zero, true));

        _yard.Seconds(0.2f);
        // The point is 3 up and 4 ahead: a result of 4 and not 5 shows that height is left out of
        // the distance.
        Assert.Equal(4f, _yard.Npc("Guard").GetDistanceFromPosition(new Vector3(0, 3, 4), true), 3);
    }
}
