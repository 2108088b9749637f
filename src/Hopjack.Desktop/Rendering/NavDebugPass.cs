using Hopjack.Platform.Core;
using Hopjack.Platform.Navigation;
using Raylib_cs;

namespace Hopjack.Desktop.Rendering;

/// <summary>
/// Debug view of navigation: the baked mesh (triangles tinted per region, outline in a strong
/// colour), and each enabled agent's radius and the rest of its path, drawn over the world while
/// <see cref="RenderContext.ShowDebugViews"/> is on (F3 toggles it with the collider outlines).
/// Converts the left-handed world to Raylib's right-handed space (z negated). Allocation-free per frame.
/// </summary>
internal sealed class NavDebugPass : IRenderPass
{
    // Drawn a little above the surface so the overlay does not fight the floor's depth.
    private const float Lift = 0.03f;

    private static readonly Color[] RegionColours =
    [
        new(80, 200, 170, 90),
        new(240, 170, 70, 90),
        new(120, 150, 240, 90),
        new(220, 110, 170, 90),
    ];

    private static readonly Color Outline = new(20, 120, 100, 255);
    private static readonly Color InnerEdge = new(40, 160, 130, 70);
    private static readonly Color PathColour = new(250, 80, 60, 255);
    private static readonly Color AgentColour = new(250, 220, 60, 255);

    /// <inheritdoc/>
    public RenderStage Stage => RenderStage.World;

    /// <inheritdoc/>
    public void Render(RenderContext context)
    {
        if (context.ShowDebugViews)
        {
            Draw(context.Engine);
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
    }

    /// <summary>Draws the nav world of <paramref name="engine"/>, if it has one; call inside the camera's 3D mode.</summary>
    public static void Draw(Engine engine)
    {
        NavWorld? world = engine.FindSystem<NavWorld>();
        if (world is null)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive(); // what the scene queued is drawn with its own state
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawMesh(world.Mesh);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Paths and agents show through walls: where a path runs behind one is worth seeing.
        Rlgl.DisableDepthTest();
        Rlgl.SetLineWidth(3f);
        IReadOnlyList<NavAgent> agents = world.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            DrawAgent(agents[i]);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetLineWidth(1f);
        Rlgl.EnableDepthTest();
    }

    private static void DrawMesh(NavMesh mesh)
    {
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            mesh.GetTriangle(t, out Vec3 a, out Vec3 b, out Vec3 c);
            Vec3 ra = ToRaylib(a);
            Vec3 rb = ToRaylib(b);
            Vec3 rc = ToRaylib(c);
            Raylib.DrawTriangle3D(ra, rc, rb, RegionColours[mesh.GetRegion(t) % RegionColours.Length]);
            DrawEdge(mesh, t, 0, ra, rb);
            DrawEdge(mesh, t, 1, rb, rc);
            DrawEdge(mesh, t, 2, rc, ra);
        }
    }

    private static void DrawEdge(NavMesh mesh, int triangle, int edge, System.Numerics.Vector3 from, System.Numerics.Vector3 to) =>
        Raylib.DrawLine3D(from, to, mesh.IsBoundaryEdge(triangle, edge) ? Outline : InnerEdge);

    private static void DrawAgent(NavAgent agent)
    {
        Vec3 position = ToRaylib(agent.Node.Position);
        Raylib.DrawCircle3D(position, agent.Radius, System.Numerics.Vector3.UnitX, 90f, AgentColour);
        if (!agent.HasPath)
        {
            return;
        }

        IReadOnlyList<Vec3> corners = agent.CurrentPath.Corners;
        Vec3 from = position;
        for (int i = agent.CurrentCorner; i < corners.Count; i++)
        {
            Vec3 to = ToRaylib(corners[i]);
            Raylib.DrawLine3D(from, to, PathColour);
            Raylib.DrawSphereEx(to, 0.08f, 4, 6, PathColour);
            from = to;
        }
    }

    private static System.Numerics.Vector3 ToRaylib(Vec3 p) => new(p.X, p.Y + Lift, -p.Z);
}
