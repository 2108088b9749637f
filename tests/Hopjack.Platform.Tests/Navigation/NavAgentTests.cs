/*
 * Checks how a navigation agent plans, walks, stops and snaps on a baked floor with one wall. The
 * constructor bakes the mesh into the engine's NavWorld before any agent exists, and MakeAgent
 * then creates agents that are configured before they are first enabled. Tests give a destination,
 * step the engine by frames and read back position, velocity and path state. Expected positions
 * follow from the mesh keeping 0.5 units away from the wall and the floor's edge.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Navigation;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Navigation;

public sealed class NavAgentTests : IDisposable
{
    /// <summary>
    /// The Vec2 values hold world x and z. The wall spans x -0.25 to 0.25 and ends at z = 3, so
    /// routes between the two sides at z = 0 must go round that end.
    /// </summary>
    private static readonly Vec2 WallMin = new(-0.25f, -10f);
    private static readonly Vec2 WallMax = new(0.25f, 3f);

    private readonly Engine _engine = TestEngine.Create();
    private readonly NavWorld _world;

    public NavAgentTests()
    {
        _world = _engine.GetSystem<NavWorld>();
        NavBakeInput input = NavLevels.Floor();
        NavLevels.AddWall(input, WallMin, WallMax);
        // The wall has to be in the input before the bake, because the mesh is built from it here.
        _world.Bake(input);
    }

    public void Dispose() => _engine.Dispose();

    private static NavAgent MakeAgent(Vec3 position, Action<NavAgent>? configure = null)
    {
        var go = new GameObject("agent");
        go.Node.Position = position;
        // The object is inactive while the component is added and configured, so the agent is
        // first enabled by SetActive(true), with its settings and position already in place.
        go.SetActive(false);
        NavAgent agent = go.AddComponent<NavAgent>();
        configure?.Invoke(agent);
        go.SetActive(true);
        return agent;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void AgentFollowsThePathAroundTheWallAndStopsAtTheStoppingDistance(float stopping)
    {
        NavAgent agent = MakeAgent(new Vec3(-5, 0, 0), a =>
        {
            a.Speed = 4f;
            a.Acceleration = 10f;
            a.StoppingDistance = stopping;
        });
        var destination = new Vec3(5, 0, 0);

        Assert.True(agent.SetDestination(destination));
        Assert.True(agent.HasPath);
        // Read before the first frame, because the walk uses the path up and the distance check at
        // the end needs the full length.
        float pathLength = agent.CurrentPath.Length;
        float travelled = 0f;
        Vec3 last = agent.Node.Position;
        float topSpeed = 0f;
        // Caps the walk at 600 frames, or 10 seconds, so an agent that never arrives fails the
        // HasPath check below and does not hang the test.
        for (int frame = 0; frame < 600 && agent.HasPath; frame++)
        {
            _engine.RunFrame(1f / 60f);
            Vec3 here = agent.Node.Position;
            travelled += Vec3.Distance(last, here);
            last = here;
            topSpeed = MathF.Max(topSpeed, agent.Velocity.Length());
            Assert.True(_world.Mesh.IsOnMesh(here), $"left the mesh at {here}");
            Assert.True(NavLevels.DistanceToBox(here, WallMin, WallMax) >= NavLevels.Radius - 0.02f);
        }

        Assert.False(agent.HasPath);
        Assert.Equal(Vec3.Zero, agent.Velocity);
        // The lower bound shows the agent really reached its speed of 4, the upper that it never
        // went past it.
        Assert.InRange(topSpeed, 3.9f, 4.0001f);
        // Stopped `stopping` units along the path before its end, never beyond.
        Assert.InRange(pathLength - travelled, stopping - 0.01f, stopping + 0.05f);
        Assert.Equal(destination, agent.Destination);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(720f, true)]
    public void AngularSpeedTurnsTheObjectTowardItsMotionAndZeroLeavesItAlone(float angularSpeed, bool turns)
    {
        Quat start = QuatUtil.Euler(0, 180, 0); // facing −z, away from the destination
        NavAgent agent = MakeAgent(new Vec3(-5, 0, 6), a => a.AngularSpeed = angularSpeed);
        agent.Node.Rotation = start;

        agent.SetDestination(new Vec3(5, 0, 6));
        // One second is ample for the turn, since 90 degrees at 720 per second takes 0.125
        // seconds, yet too short for the 10 unit walk to end.
        _engine.RunFrames(60);

        Assert.True(agent.HasPath, "still walking");
        if (turns)
        {
            Assert.True(Vec3.Dot(agent.Node.Forward, Vec3.UnitX) > 0.999f);
        }
        else
        {
            Assert.Equal(start, agent.Node.Rotation);
        }
    }

    [Fact]
    public void EnablingSnapsTheObjectOntoTheNearestMeshPoint()
    {
        NavAgent agent = MakeAgent(new Vec3(-0.1f, 1.5f, 0f)); // inside the wall, in the air

        Assert.True(agent.IsOnNavMesh);
        Vec3 p = agent.Node.Position;
        Assert.Equal(0f, p.Y);
        // The west face at -0.25 less the 0.5 clearance gives -0.75, which is 0.65 from the start;
        // the east side at 0.75 would be 0.85 away.
        Assert.Equal(-0.75f, p.X, 0.01f);
        Assert.Equal(p, agent.Destination);

        // Disabled (flying), moved elsewhere, enabled again (landing): snapped again.
        agent.Enabled = false;
        agent.Node.Position = new Vec3(3f, 0.4f, 12f);
        agent.Enabled = true;
        // The same clearance applies at the floor's edge, so z = 12 comes back to 9.5 and the
        // height drops to 0.
        Assert.Equal(new Vec3(3f, 0f, 9.5f), agent.Node.Position);
    }

    [Fact]
    public void MoveSlidesAlongTheWallAndKeepsThePath()
    {
        NavAgent agent = MakeAgent(new Vec3(-2, 0, 0));

        agent.Move(new Vec3(3, 5, 1)); // y is ignored

        // The full offset would end at x = 1, beyond the wall. Only the x part is cut short, and
        // the whole z step of 1 survives.
        Assert.Equal(-0.75f, agent.Node.Position.X, 0.001f);
        Assert.Equal(1f, agent.Node.Position.Z, 0.001f);
        Assert.Equal(0f, agent.Node.Position.Y);
        Assert.Equal(Vec3.Zero, agent.Velocity); // moving by offsets is not path velocity
    }

    [Fact]
    public void DisabledAgentDoesNothingAndAnswersAsStanding()
    {
        NavAgent agent = MakeAgent(new Vec3(-5, 0, 0));
        agent.SetDestination(new Vec3(5, 0, 0));
        // Ten frames leave the agent in mid-walk, so the checks below show that disabling clears a
        // live path and velocity.
        _engine.RunFrames(10);
        Vec3 stoppedAt = agent.Node.Position;

        agent.Enabled = false;
        Assert.False(agent.HasPath);
        Assert.False(agent.IsOnNavMesh);
        Assert.Equal(Vec3.Zero, agent.Velocity);
        Assert.False(agent.SetDestination(new Vec3(-8, 0, 0)));
        agent.Move(new Vec3(1, 0, 0));
        agent.ResetPath();
        _engine.RunFrames(10);
        Assert.Equal(stoppedAt, agent.Node.Position);
        // A disabled agent can still plan, from where its object stands.
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, agent.CalculatePath(new Vec3(5, 0, 0), path));

        // Enabled again it has no path from before.
        agent.Enabled = true;
        _engine.RunFrames(10);
        Assert.False(agent.HasPath);
        // Enabling snaps to the mesh, but the agent already stood on it, so the position must
        // match exactly.
        Assert.Equal(stoppedAt, agent.Node.Position);
    }

    [Fact]
    public void AgentNeverEnabledPlansFromWhereItsObjectStands()
    {
        var go = new GameObject("idle");
        // Inactive before the component is added, so the agent never gets enabled and never snaps
        // to the mesh.
        go.SetActive(false);
        go.Node.Position = new Vec3(-6, 0, 0);
        NavAgent agent = go.AddComponent<NavAgent>();
        var path = new NavPath();

        Assert.Equal(NavPathStatus.Complete, agent.CalculatePath(new Vec3(5, 0, 0), path));
        Assert.Equal(new Vec3(-6, 0, 0), path.Corners[0]);
        Assert.Equal(new Vec3(-6, 0, 0), go.Node.Position);
    }

    [Fact]
    public void ResetPathStopsAtOnceAndSetDestinationToOwnPositionStands()
    {
        NavAgent agent = MakeAgent(new Vec3(-5, 0, 5));
        agent.SetDestination(new Vec3(5, 0, 5));
        _engine.RunFrames(20);
        Assert.True(agent.Velocity.Length() > 0f);

        agent.ResetPath();
        Vec3 at = agent.Node.Position;
        // Without these frames an agent that slowed to a halt over several frames could pass as
        // stopped.
        _engine.RunFrames(5);
        Assert.False(agent.HasPath);
        Assert.Equal(at, agent.Node.Position);

        // A destination the agent already stands on is accepted, so the call returns true although
        // no path results.
        Assert.True(agent.SetDestination(at));
        Assert.False(agent.HasPath);
        Assert.Equal(at, agent.Destination);
    }

    [Fact]
    public void UnreachableDestinationWalksToTheNearestReachablePoint()
    {
        NavAgent agent = MakeAgent(new Vec3(-5, 0, 0));

        // A partial path also counts as success, so true does not promise that the exact point can
        // be reached.
        Assert.True(agent.SetDestination(new Vec3(-0.1f, 0, 0))); // inside the wall, nearer its west face: partial
        _engine.RunFrames(300);

        Assert.False(agent.HasPath);
        Assert.Equal(-0.75f, agent.Node.Position.X, 0.01f);
        Assert.Equal(0f, agent.Node.Position.Z, 0.01f);
    }
}
