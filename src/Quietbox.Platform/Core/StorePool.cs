using System.Numerics;

namespace Quietbox.Platform;

/// <summary>
/// Stores that destroyed components give back so that the next one of their kind takes them: the
/// particles and random source of a burst cloned per tap, the points of a stroke drawn after the
/// board was wiped.
/// Only plain values live in them, so they are handed on as they are. A few are kept per size.
/// </summary>
internal sealed class StorePool
{
    const int KeptPerSize = 16;
    readonly Dictionary<int, Stack<Particle[]>> particles = new();
    readonly Stack<List<Vector3>> points = new();
    readonly Stack<GameRandom> randoms = new();

    /// <summary>A random source started from <paramref name="seed"/>, as a new one would be.</summary>
    public GameRandom RentRandom(int seed)
    {
        if (randoms.Count == 0) return new GameRandom(seed);
        var r = randoms.Pop();
        r.Reseed(seed);
        return r;
    }

    public void ReturnRandom(GameRandom random)
    {
        if (randoms.Count < KeptPerSize * 4) randoms.Push(random);
    }

    public Particle[] RentParticles(int length) =>
        particles.TryGetValue(length, out var kept) && kept.Count > 0 ? kept.Pop() : new Particle[length];

    public void ReturnParticles(Particle[] store)
    {
        if (store.Length == 0) return;
        if (!particles.TryGetValue(store.Length, out var kept)) particles[store.Length] = kept = new Stack<Particle[]>();
        if (kept.Count < KeptPerSize) kept.Push(store);
    }

    /// <summary>An empty point list with room for at least <paramref name="room"/> points, or null when none is kept.</summary>
    public List<Vector3>? RentPoints(int room)
    {
        // Lists come back in the sizes strokes asked for; the newest is the likeliest fit.
        if (points.Count == 0 || points.Peek().Capacity < room) return null;
        return points.Pop();
    }

    public void ReturnPoints(List<Vector3> list)
    {
        if (list.Capacity == 0 || points.Count >= KeptPerSize * 4) return;
        list.Clear();
        points.Push(list);
    }
}
