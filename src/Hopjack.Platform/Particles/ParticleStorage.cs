using Hopjack.Platform.Core;

namespace Hopjack.Platform.Particles;

/// <summary>
/// Particle arrays of effects that are gone, kept for the next effect of the same capacity: hit puffs and
/// muzzle flashes are copied from templates many times a second, and each copy would otherwise allocate
/// its storage anew. Only the storage is reused; an effect clears its particles when it starts playing.
/// One per engine, main thread only.
/// </summary>
internal sealed class ParticleStorage : EngineSystem
{
    // Arrays kept per capacity at most: enough for the effects of a busy fight, bounded for a long run.
    private const int KeptPerCapacity = 64;

    private readonly Dictionary<int, Stack<Particle[]>> _free = [];

    /// <summary>An array of exactly <paramref name="capacity"/> particles, reused when one is free.</summary>
    public Particle[] Rent(int capacity) =>
        _free.TryGetValue(capacity, out Stack<Particle[]>? kept) && kept.TryPop(out Particle[]? array) ? array : new Particle[capacity];

    /// <summary>Keeps <paramref name="array"/> for a later <see cref="Rent"/> (empty arrays are not kept).</summary>
    public void Return(Particle[] array)
    {
        if (array.Length == 0)
        {
            return;
        }

        if (!_free.TryGetValue(array.Length, out Stack<Particle[]>? kept))
        {
            kept = new Stack<Particle[]>(8);
            _free[array.Length] = kept;
        }

        if (kept.Count < KeptPerCapacity)
        {
            kept.Push(array);
        }
    }

    /// <inheritdoc/>
    protected internal override void Dispose() => _free.Clear();
}
