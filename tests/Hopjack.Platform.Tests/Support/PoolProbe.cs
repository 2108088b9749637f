using Hopjack.Platform.Core;

namespace Hopjack.Platform.Tests.Support;

/// <summary>State of every kind a pooled copy must get back: scene fields, a list, an array, an event, a callback and running state.</summary>
public sealed class PoolProbe : Component
{
    public int hits = 3;
    public List<int> marks = [1, 2];
    public int[] slots = [4, 5];
    public WiredEvent OnPing = new();
    public readonly Callback<int> OnCount = new();
    private float _charge;

    public float Charge => _charge;

    public void AddCharge(float amount) => _charge += amount;
}
