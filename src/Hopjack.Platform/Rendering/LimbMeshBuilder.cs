namespace Hopjack.Platform.Rendering;

/// <summary>
/// Builds a round tube with half-sphere ends along a chain of joints, skinned to the joints' bones:
/// each stretch between two joints follows the bone at its start and blends into the next bone near
/// the joint, so elbows and knees bend smoothly. Blend shapes change the radius along the length.
/// </summary>
internal static class LimbMeshBuilder
{
    private const int CapRings = 3;

    // Share of a stretch, at each end, over which its bone blends into the neighbouring one.
    private const float JointBlend = 0.3f;

    /// <param name="joints">World positions of the bones, root first (at least two, distinct).</param>
    /// <param name="radius">Radius at the root, world units.</param>
    /// <param name="tipRadius">Radius at the tip, world units.</param>
    /// <param name="sides">Vertices around the tube (3 or more).</param>
    /// <param name="ringsPerStretch">Rings between two joints (1 or more).</param>
    /// <param name="shapes">Blend shapes to build.</param>
    public static SkinnedMesh Build(ReadOnlySpan<Vec3> joints, float radius, float tipRadius, int sides, int ringsPerStretch, IReadOnlyList<BlendShapeSpec> shapes)
    {
        int stretches = joints.Length - 1;
        sides = Math.Max(3, sides);
        ringsPerStretch = Math.Max(1, ringsPerStretch);
        float[] cumulative = new float[joints.Length];
        for (int i = 1; i < joints.Length; i++)
        {
            cumulative[i] = cumulative[i - 1] + Vec3.Distance(joints[i - 1], joints[i]);
        }
        float total = MathF.Max(cumulative[^1], 1e-5f);

        var positions = new List<Vec3>();
        var normals = new List<Vec3>();
        var weights = new List<BoneWeight>();
        // Per vertex: the ring's centre, its unit radial direction and its place along the limb (0..1, or −1/2 for the caps).
        var centres = new List<Vec3>();
        var along = new List<float>();
        var radial = new List<Vec3>();

        var firstDir = Vec3.Normalize(joints[1] - joints[0]);
        Vec3 u = Perpendicular(firstDir);
        int tubeRings = (stretches * ringsPerStretch) + 1;
        int[] ringStart = new int[tubeRings];
        Vec3 lastDir = firstDir;
        for (int r = 0; r < tubeRings; r++)
        {
            int stretch = Math.Min(r / ringsPerStretch, stretches - 1);
            float f = (r - (stretch * ringsPerStretch)) / (float)ringsPerStretch;
            var centre = Vec3.Lerp(joints[stretch], joints[stretch + 1], f);
            var dir = Vec3.Normalize(joints[stretch + 1] - joints[stretch]);
            if (f == 0f && stretch > 0)
            {
                // A ring on a joint faces half-way between the two stretches.
                var before = Vec3.Normalize(joints[stretch] - joints[stretch - 1]);
                dir = Vec3.Normalize(before + dir);
            }
            // Carry the ring's frame along so the tube does not twist.
            u = Vec3.Normalize(u - (Vec3.Dot(u, dir) * dir));
            lastDir = dir;
            float s = (cumulative[stretch] + (f * (cumulative[stretch + 1] - cumulative[stretch]))) / total;
            float rr = radius + ((tipRadius - radius) * s);
            BoneWeight w = TubeWeight(stretch, f, stretches);
            ringStart[r] = positions.Count;
            Ring(centre, dir, u, rr, sides, w, s, positions, normals, weights, centres, along, radial);
        }

        var indices = new List<ushort>();
        for (int r = 0; r + 1 < tubeRings; r++)
        {
            Strip(ringStart[r], ringStart[r + 1], sides, indices);
        }

        Cap(joints[0], -firstDir, u, radius, sides, new BoneWeight(0, 0, 1f, 0f), ringStart[0], reverse: true,
            positions, normals, weights, centres, along, radial, indices);
        Cap(joints[^1], lastDir, u, tipRadius, sides, new BoneWeight(stretches, stretches, 1f, 0f), ringStart[^1], reverse: false,
            positions, normals, weights, centres, along, radial, indices);

        var blendShapes = new BlendShape[shapes.Count];
        for (int b = 0; b < shapes.Count; b++)
        {
            BlendShapeSpec shapeDef = shapes[b];
            var deltas = new Vec3[positions.Count];
            for (int v = 0; v < deltas.Length; v++)
            {
                float s = along[v];
                if (s >= 0f)
                {
                    float scale = shapeDef.endScale + ((shapeDef.middleScale - shapeDef.endScale) * MathF.Sin(MathF.PI * s));
                    deltas[v] = (scale - 1f) * Vec3.Dot(positions[v] - centres[v], radial[v]) * radial[v];
                }
                else
                {
                    deltas[v] = (shapeDef.endScale - 1f) * (positions[v] - centres[v]);
                }
            }
            blendShapes[b] = new BlendShape(shapeDef.name, deltas);
        }

        if (positions.Count > ushort.MaxValue)
        {
            throw new ArgumentException("The limb has too many vertices; use fewer sides or rings.", nameof(sides));
        }
        return new SkinnedMesh([.. positions], [.. normals], [.. indices], [.. weights], blendShapes);
    }

    private static BoneWeight TubeWeight(int stretch, float f, int stretches)
    {
        if (f > 1f - JointBlend && stretch + 1 < stretches)
        {
            float w = (f - (1f - JointBlend)) / (2f * JointBlend);
            return new BoneWeight(stretch, stretch + 1, 1f - w, w);
        }
        if (f < JointBlend && stretch > 0)
        {
            float w = (JointBlend - f) / (2f * JointBlend);
            return new BoneWeight(stretch, stretch - 1, 1f - w, w);
        }
        return new BoneWeight(stretch, stretch, 1f, 0f);
    }

    private static void Ring(Vec3 centre, Vec3 dir, Vec3 u, float r, int sides, BoneWeight w, float s,
        List<Vec3> positions, List<Vec3> normals, List<BoneWeight> weights, List<Vec3> centres, List<float> along, List<Vec3> radial)
    {
        var v = Vec3.Cross(dir, u);
        for (int k = 0; k < sides; k++)
        {
            float a = 2f * MathF.PI * k / sides;
            Vec3 n = (MathF.Cos(a) * u) + (MathF.Sin(a) * v);
            positions.Add(centre + (r * n));
            normals.Add(n);
            weights.Add(w);
            centres.Add(centre);
            along.Add(s);
            radial.Add(n);
        }
    }

    private static void Strip(int a, int b, int sides, List<ushort> indices)
    {
        for (int k = 0; k < sides; k++)
        {
            int k1 = (k + 1) % sides;
            indices.Add((ushort)(a + k));
            indices.Add((ushort)(b + k));
            indices.Add((ushort)(a + k1));
            indices.Add((ushort)(b + k));
            indices.Add((ushort)(b + k1));
            indices.Add((ushort)(a + k1));
        }
    }

    private static void Cap(Vec3 centre, Vec3 outward, Vec3 u, float r, int sides, BoneWeight w, int edgeRing, bool reverse,
        List<Vec3> positions, List<Vec3> normals, List<BoneWeight> weights, List<Vec3> centres, List<float> along, List<Vec3> radial, List<ushort> indices)
    {
        u = Vec3.Normalize(u - (Vec3.Dot(u, outward) * outward));
        // Keep the cap's vertex order matching the tube edge it closes: the same frame, seen along the limb.
        Vec3 ringDir = reverse ? -outward : outward;
        int previous = edgeRing;
        for (int i = 1; i <= CapRings; i++)
        {
            float phi = MathF.PI * 0.5f * i / (CapRings + 1);
            float ringRadius = r * MathF.Cos(phi);
            Vec3 ringCentre = centre + (outward * (r * MathF.Sin(phi)));
            int start = positions.Count;
            var v = Vec3.Cross(ringDir, u);
            for (int k = 0; k < sides; k++)
            {
                float a = 2f * MathF.PI * k / sides;
                Vec3 rad = (MathF.Cos(a) * u) + (MathF.Sin(a) * v);
                Vec3 p = ringCentre + (ringRadius * rad);
                positions.Add(p);
                normals.Add(Vec3.Normalize(p - centre));
                weights.Add(w);
                centres.Add(centre);
                along.Add(-1f);
                radial.Add(rad);
            }
            if (reverse)
            {
                Strip(start, previous, sides, indices);
            }
            else
            {
                Strip(previous, start, sides, indices);
            }
            previous = start;
        }
        int tip = positions.Count;
        positions.Add(centre + (outward * r));
        normals.Add(outward);
        weights.Add(w);
        centres.Add(centre);
        along.Add(-1f);
        radial.Add(outward);
        for (int k = 0; k < sides; k++)
        {
            int k1 = (k + 1) % sides;
            if (reverse)
            {
                indices.Add((ushort)tip);
                indices.Add((ushort)(previous + k));
                indices.Add((ushort)(previous + k1));
            }
            else
            {
                indices.Add((ushort)(previous + k));
                indices.Add((ushort)tip);
                indices.Add((ushort)(previous + k1));
            }
        }
    }

    private static Vec3 Perpendicular(Vec3 d)
    {
        Vec3 reference = MathF.Abs(d.Y) < 0.9f ? Vec3.UnitY : Vec3.UnitX;
        return Vec3.Normalize(Vec3.Cross(reference, d));
    }
}
