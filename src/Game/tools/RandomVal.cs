using TapRally.Engine;

namespace Keldra.Tools;

/// <summary>Random draws from the random numbers of the world being stepped on this thread.</summary>
public static class RandomVal
{
    /// <summary>+1 or −1 with even odds (a uniform draw in [0, 1] of at least 0.5 gives +1).</summary>
    public static int Sign => World.Ambient.Random.Value - 0.5f >= 0f ? 1 : -1;

    /// <summary>
    /// A uniform integer in [<paramref name="min"/>, <paramref name="max"/>) other than
    /// <paramref name="currentRandomValue"/>, drawn again until it differs. When the range holds no
    /// other value (it is empty, or its one value is the current one) the current value is returned
    /// instead of drawing for ever.
    /// </summary>
    public static int NonMatchingRandomValue(int currentRandomValue, int min, int max)
    {
        var span = (long)max - min;
        if (span <= 0 || (span == 1 && currentRandomValue == min))
        {
            return currentRandomValue;
        }

        var random = World.Ambient.Random;
        int value;
        do
        {
            value = random.Range(min, max);
        }
        while (value == currentRandomValue);

        return value;
    }
}
