namespace Quietbox.Platform;

/// <summary>
/// A seeded random source (the host's one, and one per particle system); the same seed gives the
/// same draws. The draws are those of .NET's seeded <see cref="System.Random"/> (the subtractive
/// generator it keeps for seeded use), computed here on a state this object owns, so reseeding
/// reuses it and allocates nothing.
/// </summary>
public sealed class GameRandom
{
    const int Seedling = 161803398;
    readonly int[] state = new int[56];
    int next, nextP;

    public GameRandom(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        var s = state;
        var mj = Seedling - (seed == int.MinValue ? int.MaxValue : Math.Abs(seed));
        s[55] = mj;
        var mk = 1;
        var ii = 0;
        for (var i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            s[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += int.MaxValue;
            mj = s[ii];
        }
        for (var k = 1; k < 5; k++)
        {
            for (var i = 1; i < 56; i++)
            {
                var n = i + 30;
                if (n >= 55) n -= 55;
                s[i] -= s[1 + n];
                if (s[i] < 0) s[i] += int.MaxValue;
            }
        }
        next = 0;
        nextP = 21;
    }

    int Sample()
    {
        var a = next + 1 >= 56 ? 1 : next + 1;
        var b = nextP + 1 >= 56 ? 1 : nextP + 1;
        var v = state[a] - state[b];
        if (v == int.MaxValue) v--;
        if (v < 0) v += int.MaxValue;
        state[a] = v;
        next = a;
        nextP = b;
        return v;
    }

    double SampleDouble() => Sample() * (1.0 / int.MaxValue);

    double SampleForLargeRange()
    {
        var result = Sample();
        if (Sample() % 2 == 0) result = -result;
        var d = (double)result;
        d += int.MaxValue - 1;
        d /= 2.0 * int.MaxValue - 1;
        return d;
    }

    /// <summary>Uniform integer in [min, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        var range = (long)maxExclusive - min;
        return range <= int.MaxValue ? (int)(SampleDouble() * range) + min : (int)((long)(SampleForLargeRange() * range) + min);
    }

    /// <summary>Uniform float in [min, max], both inclusive.</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        var v = min + (float)SampleDouble() * (max - min);
        return v > max ? max : v;
    }

    /// <summary>Uniform float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    public int NextInt() => Sample();
}
