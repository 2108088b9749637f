using Hopjack.Platform.Core;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Core;

/// <summary>The engine's allocation meter puts a frame's bytes on the hook that made them, and counts nothing unset.</summary>
public sealed class FrameAllocationsTests : IDisposable
{
    private readonly Engine _engine = TestEngine.Create();

    public void Dispose() => _engine.Dispose();

    private sealed class MakesGarbage : Component
    {
        public object? Last { get; private set; }

        protected internal override void Update() => Last = new byte[1000];
    }

    private sealed class MakesNone : Component
    {
        public int Frames { get; private set; }

        protected internal override void LateUpdate() => Frames++;
    }

    [Fact]
    public void EachHookIsChargedWhatItAllocatedAndAQuietOneNothing()
    {
        new GameObject("Noisy").AddComponent<MakesGarbage>();
        new GameObject("Quiet").AddComponent<MakesNone>();
        _engine.RunFrames(3);

        var meter = new FrameAllocations();
        _engine.AllocationMeter = meter;
        _engine.RunFrames(10);
        _engine.AllocationMeter = null;
        _engine.RunFrames(10);

        List<(string Pass, Type? Type, long Bytes)> all = [.. meter.Largest()];
        (string pass, Type? type, long bytes) = all[0];
        Assert.Equal(("Update", typeof(MakesGarbage)), (pass, type));

        // Ten frames of a 1000-byte array each, and only those ten.
        Assert.InRange(bytes, 10 * 1000, 10 * 1100);
        Assert.DoesNotContain(all, e => e.Type == typeof(MakesNone));
    }
}
