namespace Hopjack.Desktop.Rendering.Meshes;

/// <summary>
/// Low-poly primitive meshes made in code. All but the capsule fit the unit box centred on the
/// origin, so one mesh serves every size through the model matrix; the capsule's caps must stay
/// round, so it is built per radius-to-height ratio. Round shapes are smooth-shaded, flat faces
/// and caps have their own vertices so their edges stay crisp.
/// </summary>
internal static class MeshBuilder
{
    /// <summary>Segments around the y axis of every round shape: enough to read as round, few enough for llvmpipe.</summary>
    public const int RoundSegments = 12;

    // The cube's faces: normal n and two axes with u × v = n, so the corners run counter-clockwise around n.
    private static readonly (Vec3 N, Vec3 U, Vec3 V)[] CubeFaces =
    [
        (Vec3.UnitX, -Vec3.UnitZ, Vec3.UnitY),
        (-Vec3.UnitX, Vec3.UnitZ, Vec3.UnitY),
        (Vec3.UnitY, Vec3.UnitZ, Vec3.UnitX),
        (-Vec3.UnitY, Vec3.UnitX, Vec3.UnitZ),
        (Vec3.UnitZ, Vec3.UnitX, Vec3.UnitY),
        (-Vec3.UnitZ, -Vec3.UnitX, Vec3.UnitY),
    ];

    /// <summary>A cube of side 1.</summary>
    public static MeshData Box()
    {
        var b = new Builder(24, 36);
        foreach ((Vec3 n, Vec3 u, Vec3 v) in CubeFaces)
        {
            Face(ref b, n, u, v);
        }
        return b.Build();

        static void Face(ref Builder b, Vec3 n, Vec3 u, Vec3 v)
        {
            Vec3 c = n * 0.5f;
            u *= 0.5f;
            v *= 0.5f;
            int i0 = b.Vertex(c - u - v, n);
            b.Vertex(c + u - v, n);
            b.Vertex(c + u + v, n);
            b.Vertex(c - u + v, n);
            b.Quad(i0, i0 + 1, i0 + 2, i0 + 3);
        }
    }

    /// <summary>A square of side 1 in the xz plane, facing +y.</summary>
    public static MeshData Plane()
    {
        var b = new Builder(4, 6);
        int i0 = b.Vertex(new Vec3(-0.5f, 0, -0.5f), Vec3.UnitY);
        b.Vertex(new Vec3(-0.5f, 0, 0.5f), Vec3.UnitY);
        b.Vertex(new Vec3(0.5f, 0, 0.5f), Vec3.UnitY);
        b.Vertex(new Vec3(0.5f, 0, -0.5f), Vec3.UnitY);
        b.Quad(i0, i0 + 1, i0 + 2, i0 + 3);
        return b.Build();
    }

    /// <summary>A sphere of diameter 1.</summary>
    public static MeshData Sphere(int rings = 8, int segments = RoundSegments)
    {
        var profile = new ProfilePoint[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI * (i / (float)rings - 0.5f);
            profile[i] = new ProfilePoint(0.5f * MathF.Cos(a), 0.5f * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a));
        }
        var b = new Builder(profile.Length * (segments + 1), rings * segments * 6);
        b.Lathe(profile, segments);
        return b.Build();
    }

    /// <summary>A capsule along y of the given radius and total height (height below 2 × radius gives a sphere).</summary>
    public static MeshData Capsule(float radius, float height, int capRings = 4, int segments = RoundSegments)
    {
        float half = MathF.Max(height * 0.5f - radius, 0f);
        var profile = new ProfilePoint[2 * (capRings + 1)];
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI * 0.5f * (i / (float)capRings - 1f);
            float c = MathF.Cos(a), s = MathF.Sin(a);
            profile[i] = new ProfilePoint(radius * c, -half + radius * s, c, s);
            float top = MathF.PI * 0.5f * (i / (float)capRings);
            float ct = MathF.Cos(top), st = MathF.Sin(top);
            profile[capRings + 1 + i] = new ProfilePoint(radius * ct, half + radius * st, ct, st);
        }
        var b = new Builder(profile.Length * (segments + 1), profile.Length * segments * 6);
        b.Lathe(profile, segments);
        return b.Build();
    }

    /// <summary>A cylinder along y of diameter 1 and height 1, with flat caps.</summary>
    public static MeshData Cylinder(int segments = RoundSegments)
    {
        var b = new Builder(2 * (segments + 1) + 2 * (segments + 2), segments * 12);
        b.Lathe([new ProfilePoint(0.5f, -0.5f, 1, 0), new ProfilePoint(0.5f, 0.5f, 1, 0)], segments);
        b.Disc(0.5f, 0.5f, up: true, segments);
        b.Disc(0.5f, -0.5f, up: false, segments);
        return b.Build();
    }

    /// <summary>A cone along y, base of diameter 1 at y = −0.5, apex at y = 0.5.</summary>
    public static MeshData Cone(int segments = RoundSegments)
    {
        // Side normals lean up by the slope: the outward normal of a line from (0.5, −0.5) to (0, 0.5).
        float len = MathF.Sqrt(1f + 0.25f);
        float nr = 1f / len, ny = 0.5f / len;
        var b = new Builder(2 * (segments + 1) + segments + 2, segments * 9);
        b.Lathe([new ProfilePoint(0.5f, -0.5f, nr, ny), new ProfilePoint(0f, 0.5f, nr, ny)], segments);
        b.Disc(0.5f, -0.5f, up: false, segments);
        return b.Build();
    }

    /// <summary>A cube of side 1 whose edges and corners are rounded with radius <paramref name="radius"/>.</summary>
    public static MeshData RoundedBox(float radius = 0.12f)
    {
        float r = Math.Clamp(radius, 0.01f, 0.5f);
        // Grid lines across each face: the flat middle needs none, the rounded bands a few.
        float k = r * (1f - MathF.Cos(MathF.PI / 4f));
        float[] grid = [-0.5f, -0.5f + k, -0.5f + r, 0.5f - r, 0.5f - k, 0.5f];
        int n = grid.Length;
        var b = new Builder(6 * n * n, 6 * (n - 1) * (n - 1) * 6);
        foreach ((Vec3 normal, Vec3 u, Vec3 v) in CubeFaces)
        {
            Face(ref b, normal, u, v);
        }
        return b.Build();

        void Face(ref Builder b, Vec3 normal, Vec3 u, Vec3 v)
        {
            int start = -1;
            for (int j = 0; j < n; j++)
            {
                for (int i = 0; i < n; i++)
                {
                    // Pull each point of the unit cube onto the rounded surface around the inner box.
                    Vec3 p = (normal * 0.5f) + (u * grid[i]) + (v * grid[j]);
                    var inner = Vec3.Clamp(p, new Vec3(-0.5f + r), new Vec3(0.5f - r));
                    Vec3 d = p - inner;
                    Vec3 dir = d.LengthSquared() > 1e-12f ? Vec3.Normalize(d) : normal;
                    int index = b.Vertex(inner + (dir * r), dir);
                    start = start < 0 ? index : start;
                }
            }
            for (int j = 0; j + 1 < n; j++)
            {
                for (int i = 0; i + 1 < n; i++)
                {
                    int a = start + (j * n) + i;
                    b.Quad(a, a + 1, a + 1 + n, a + n);
                }
            }
        }
    }

    /// <summary>A ring lying in the xz plane: outer diameter 1, tube 0.25 thick.</summary>
    public static MeshData Torus(int tubeSegments = 8)
    {
        const float tube = 0.125f, centre = 0.5f - tube;
        var profile = new ProfilePoint[tubeSegments + 1];
        for (int i = 0; i <= tubeSegments; i++)
        {
            // Round the tube's cross-section counter-clockwise from its bottom, so faces point out of the tube.
            float a = (-MathF.PI / 2f) + (2f * MathF.PI * i / tubeSegments);
            float c = MathF.Cos(a), s = MathF.Sin(a);
            profile[i] = new ProfilePoint(centre + (tube * c), tube * s, c, s);
        }
        var b = new Builder(profile.Length * (RoundSegments + 1), tubeSegments * RoundSegments * 6);
        b.Lathe(profile);
        return b.Build();
    }

    /// <summary>A flat disc of diameter 1 at y = 0, facing up and down.</summary>
    public static MeshData Disc()
    {
        var b = new Builder(2 * (RoundSegments + 2), RoundSegments * 6);
        b.Disc(0.5f, 0f, up: true);
        b.Disc(0.5f, 0f, up: false);
        return b.Build();
    }

    private readonly record struct ProfilePoint(float Radius, float Y, float NormalRadial, float NormalY);

    private struct Builder(int vertices, int indices)
    {
        private readonly List<Vec3> _positions = new(vertices);
        private readonly List<Vec3> _normals = new(vertices);
        private readonly List<ushort> _indices = new(indices);

        public readonly int Vertex(Vec3 position, Vec3 normal)
        {
            _positions.Add(position);
            _normals.Add(Vec3.Normalize(normal));
            return _positions.Count - 1;
        }

        public readonly void Triangle(int a, int b, int c)
        {
            _indices.Add((ushort)a);
            _indices.Add((ushort)b);
            _indices.Add((ushort)c);
        }

        /// <summary>Two triangles of a quad whose corners run counter-clockwise seen from outside.</summary>
        public readonly void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Revolves a bottom-to-top profile around y; the seam repeats its first column.</summary>
        public readonly void Lathe(ProfilePoint[] profile, int segments = RoundSegments)
        {
            int start = _positions.Count;
            int columns = segments + 1;
            for (int i = 0; i < profile.Length; i++)
            {
                ProfilePoint p = profile[i];
                for (int j = 0; j < columns; j++)
                {
                    float t = 2f * MathF.PI * j / segments;
                    float c = MathF.Cos(t), s = MathF.Sin(t);
                    Vertex(new Vec3(p.Radius * c, p.Y, p.Radius * s), new Vec3(p.NormalRadial * c, p.NormalY, p.NormalRadial * s));
                }
            }
            for (int i = 0; i + 1 < profile.Length; i++)
            {
                // At a pole the ring collapses to a point and one triangle of each quad vanishes.
                bool bottomPole = profile[i].Radius < 1e-5f;
                bool topPole = profile[i + 1].Radius < 1e-5f;
                for (int j = 0; j < segments; j++)
                {
                    int lower = start + i * columns + j;
                    int upper = lower + columns;
                    // Going up the profile and round in +angle, up × round points outward.
                    if (!bottomPole)
                    {
                        Triangle(lower, upper, lower + 1);
                    }
                    if (!topPole)
                    {
                        Triangle(upper, upper + 1, lower + 1);
                    }
                }
            }
        }

        /// <summary>A flat disc at height y facing up or down.</summary>
        public readonly void Disc(float radius, float y, bool up, int segments = RoundSegments)
        {
            Vec3 n = up ? Vec3.UnitY : -Vec3.UnitY;
            int centre = Vertex(new Vec3(0, y, 0), n);
            for (int j = 0; j <= segments; j++)
            {
                float t = 2f * MathF.PI * j / segments;
                Vertex(new Vec3(radius * MathF.Cos(t), y, radius * MathF.Sin(t)), n);
            }
            for (int j = 0; j < segments; j++)
            {
                int a = centre + 1 + j;
                if (up)
                {
                    Triangle(centre, a + 1, a);
                }
                else
                {
                    Triangle(centre, a, a + 1);
                }
            }
        }

        public readonly MeshData Build() => new([.. _positions], [.. _normals], [.. _indices]);
    }
}
