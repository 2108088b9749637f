using BenchmarkDotNet.Attributes;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Scenes;

namespace Hopjack.Benchmarks;

/// <summary>
/// The transform work of a crowd frame, without the rest of the game: 200 characters of 41 nodes each,
/// shaped like the NPC rig (hips, spine, chest, a head with four parts, two three-bone arms with fists
/// and elbow hints, a weapon of eight nodes with the two grips, two legs with boots, a belt, five skins).
/// Per character: the walker moves and turns the root, the animation writes twelve bones (half of them
/// the values they hold), two arms turn their bones and read the positions below as a limb solver does,
/// and a renderer reads the world matrix of every bone it skins.
/// </summary>
[MemoryDiagnoser]
public class SceneNodeBenchmarks
{
    private const int Characters = 200;

    private readonly List<Rig> _rigs = [];
    private Engine _engine = null!;
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { AssetRoot = AssetLibrary.FindAssetRoot() });
        for (int i = 0; i < Characters; i++)
        {
            _rigs.Add(new Rig(i));
        }

        CrowdTransforms();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public float CrowdTransforms()
    {
        _t += 1f / 60f;
        float sum = 0f;
        foreach (Rig rig in _rigs)
        {
            SceneNode root = rig.Root;
            root.Position += new Vec3(0.01f, 0f, 0.005f);
            sum += root.Position.X;
            root.Rotation = QuatUtil.RotateTowards(root.Rotation, QuatUtil.Euler(0f, _t * 30f, 0f), 2f);

            // Animation: six bones turn, six hold their place.
            for (int b = 0; b < 6; b++)
            {
                rig.Animated[b].LocalRotation = QuatUtil.Euler(MathF.Sin(_t + b) * 10f, 0f, 0f);
                rig.Animated[b + 6].LocalPosition = rig.Animated[b + 6].LocalPosition;
            }

            sum += Arm(rig.Left);
            sum += Arm(rig.Right);
            foreach (SceneNode bone in rig.Skinned)
            {
                sum += bone.LocalToWorld.M41;
            }
        }

        return sum;
    }

    // Turns the arm as a two-bone solver does: aim, read the joints, open, aim the forearm.
    private static float Arm(SceneNode[] arm)
    {
        (SceneNode upper, SceneNode fore, SceneNode hand, SceneNode target) = (arm[0], arm[1], arm[2], arm[3]);
        Vec3 goal = target.Position;
        upper.Rotation = QuatUtil.LookRotation(goal - upper.Position, Vec3.UnitY);
        upper.Rotation *= QuatUtil.Euler(-90f, 0f, 0f);
        float length = Vec3.Distance(upper.Position, fore.Position) + Vec3.Distance(fore.Position, hand.Position);
        upper.Rotation = Quat.CreateFromAxisAngle(Vec3.UnitY, 0.3f) * upper.Rotation;
        fore.Rotation = QuatUtil.LookRotation(goal - fore.Position, Vec3.UnitY);
        fore.Rotation *= QuatUtil.Euler(-90f, 0f, 0f);
        return length + hand.Position.Y;
    }

    private sealed class Rig
    {
        public Rig(int i)
        {
            Root = Add($"npc{i}", null, new Vec3(i % 20, 0f, i / 20));
            SceneNode hips = Add("Hips", Root, new Vec3(0f, 1f, 0f));
            SceneNode spine = Add("Spine", hips, new Vec3(0f, 0.2f, 0f));
            SceneNode chest = Add("Chest", spine, new Vec3(0f, 0.2f, 0f));
            SceneNode head = Add("Head", chest, new Vec3(0f, 0.3f, 0f));
            SceneNode thighL = Add("ThighL", hips, new Vec3(-0.1f, 0f, 0f));
            SceneNode thighR = Add("ThighR", hips, new Vec3(0.1f, 0f, 0f));
            SceneNode kneeL = Add("KneeL", thighL, new Vec3(0f, -0.4f, 0f));
            SceneNode kneeR = Add("KneeR", thighR, new Vec3(0f, -0.4f, 0f));
            SceneNode footL = Add("FootL", kneeL, new Vec3(0f, -0.4f, 0f));
            SceneNode footR = Add("FootR", kneeR, new Vec3(0f, -0.4f, 0f));
            SceneNode weapon = Add("Weapon", chest, new Vec3(0f, 0f, 0.4f));
            SceneNode model = Add("Model", weapon, Vec3.Zero);
            Left = Limb("L", chest, model, -1f);
            Right = Limb("R", chest, model, 1f);
            Animated = [hips, spine, chest, head, thighL, thighR, kneeL, kneeR, footL, footR, weapon, model];
            foreach (string part in new[] { "Skull", "EyeL", "EyeR", "Brow" })
            {
                Add(part, head, new Vec3(0f, 0.1f, 0.05f));
            }

            foreach (string part in new[] { "Barrel", "Grip", "Stock", "Muzzle" })
            {
                Add(part, model, new Vec3(0f, 0f, 0.1f));
            }

            Add("BootL", footL, Vec3.Zero);
            Add("BootR", footR, Vec3.Zero);
            Add("Belt", hips, Vec3.Zero);
            foreach (string skin in new[] { "Body", "ArmL", "ArmR", "LegL", "LegR" })
            {
                Add(skin, Root, Vec3.Zero);
            }

            Skinned = [hips, spine, chest, head, thighL, thighR, kneeL, kneeR, footL, footR, Left[0], Left[1], Left[2], Right[0], Right[1], Right[2]];
        }

        public SceneNode Root { get; }

        public SceneNode[] Animated { get; }

        public SceneNode[] Left { get; }

        public SceneNode[] Right { get; }

        public SceneNode[] Skinned { get; }

        // Shoulder, elbow, hand (with a fist), and the grip on the weapon it reaches for, plus an elbow hint.
        private static SceneNode[] Limb(string side, SceneNode chest, SceneNode weapon, float x)
        {
            SceneNode shoulder = Add("Shoulder" + side, chest, new Vec3(0.2f * x, 0.1f, 0f));
            SceneNode elbow = Add("Elbow" + side, shoulder, new Vec3(0f, 0f, 0.25f));
            SceneNode hand = Add("Hand" + side, elbow, new Vec3(0f, 0f, 0.25f));
            Add("Fist", hand, Vec3.Zero);
            SceneNode grip = Add("HandGrip" + side, weapon, new Vec3(0.05f * x, 0f, 0.1f));
            Add("ElbowHint" + side, chest, new Vec3(0.4f * x, 0f, -0.3f));
            return [shoulder, elbow, hand, grip];
        }

        private static SceneNode Add(string name, SceneNode? parent, Vec3 position)
        {
            var go = new GameObject(name);
            go.Node.SetParent(parent, keepWorld: false);
            go.Node.LocalPosition = position;
            return go.Node;
        }
    }
}
