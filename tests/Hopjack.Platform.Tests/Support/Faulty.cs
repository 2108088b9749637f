/*
 * Throws on demand so that tests can watch how the engine deals with failing components. Each
 * lifecycle hook overridden here hands its own name to Fail, which throws only when the scene
 * field holds exactly that name. The value "routine" matches no hook; it makes Start launch a
 * coroutine that throws after its first wait.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Physics;

namespace Hopjack.Platform.Tests.Support;

/// <summary>Throws from the hook its scene data names (multi-line message, as exceptions may have).</summary>
public sealed class Faulty : Component
{
    public string hook = "";

    protected internal override void Awake() => Fail("Awake");

    protected internal override void OnEnable() => Fail("OnEnable");

    protected internal override void Start()
    {
        Fail("Start");
        if (hook == "routine")
        {
            StartRoutine(Body());
        }
    }

    protected internal override void FixedUpdate() => Fail("FixedUpdate");

    protected internal override void Update() => Fail("Update");

    protected internal override void LateUpdate() => Fail("LateUpdate");

    protected internal override void OnTriggerEnter(Collider other) => Fail("OnTriggerEnter");

    [Wirable]
    public void Explode() => throw new InvalidOperationException("broken effect");

    private IEnumerator<RoutineWait> Body()
    {
        // The yield splits the body: the first step only returns a wait, and the exception comes
        // out when the routine is resumed.
        yield return RoutineWait.NextFrame;
        throw new InvalidOperationException("broken effect\nsecond line");
    }

    private void Fail(string now)
    {
        if (hook == now)
        {
            throw new InvalidOperationException("broken effect\nsecond line");
        }
    }
}
