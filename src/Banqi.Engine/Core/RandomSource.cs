namespace Banqi.Engine;

/// <summary>The one random source of the game; a host can seed it so a match repeats.</summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int? seed = null) => _random = seed is int s ? new Random(s) : new Random();

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>A uniform integer in [a, b); a when the range is empty.</summary>
    public int Range(int a, int b) => b <= a ? a : _random.Next(a, b);

    /// <summary>A uniform float in [a, b).</summary>
    public float Range(float a, float b)
    {
        if (b <= a) return a;
        float v = a + (float)_random.NextDouble() * (b - a);
        return v >= b ? a : v;
    }

    public double NextDouble() => _random.NextDouble();
}
