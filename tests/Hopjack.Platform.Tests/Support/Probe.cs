/*
 * Gives scene loading and event wiring something to act on and to read back. Fields start at known
 * values, so a test can tell a written field from an untouched one, and Pokes shows which methods
 * were called.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Tests.Support;

/// <summary>A component with one field of each kind scene data can set.</summary>
public sealed class Probe : Component
{
    public enum Mode
    {
        Calm,
        Angry,
    }

    public float speed;
    public int count;
    public bool flag;
    public string title = "";
    public Mode mode;
    public Vec3 offset;
    public Rgba tint;
    public Curve? curve;
    public LayerBits mask;
    public SingleLayer? layer;
    public GameObject? target;
    public SceneNode? point;
    public Recorder? recorder;
    public Probe[] others = [];
    public List<float> weights = [];
    public Template? effect;
    public Template<Probe>? probeTemplate;
    public WiredEvent? onPoke;
    public Nested nested = new();

    [SceneField]
    private float _hidden = 1f;

    /// <summary>
    /// Private and without the attribute its neighbour has; NotScene still reads 2 as long as
    /// nothing has written it.
    /// </summary>
    private float _notScene = 2f;

    public float Hidden => _hidden;

    public float NotScene => _notScene;

    public int Pokes { get; private set; }

    [Wirable]
    public void Poke() => Pokes++;

    /// <summary>
    /// Adds 100 so that a call shows up beside Poke's single steps: 101 means one of each.
    /// </summary>
    public void NotWirable() => Pokes += 100;

    [Wirable]
    public int PokeCount() => Pokes;

    public sealed class Nested
    {
        public float radius;
        public Vec2 size;
    }
}
