namespace Banqi.Settings;

/// <summary>
/// The check value stored beside each on/off setting. The constants are part of the stored data:
/// changing them turns every player's saved switches back to their defaults.
/// </summary>
public static class Checksum
{
    public const int FirstModulus = 7919;
    public const int SecondModulus = 104729;
    public const int Constant = 918273645;

    public static int Calculate(int number, string key, int seed)
    {
        unchecked
        {
            int k = SumOfCodeUnits(key);
            int h = seed;
            return Remainder(number, FirstModulus)
                + Remainder(number * number, h)
                + number * k * h
                + Remainder(h + k, SecondModulus)
                + Remainder(Constant, number + k);
        }
    }

    public static int SumOfCodeUnits(string text)
    {
        int sum = 0;
        unchecked
        {
            foreach (char c in text) sum += c;
        }
        return sum;
    }

    /// <summary>Truncating remainder; by zero it leaves the dividend, and by -1 it is 0 (never an overflow).</summary>
    private static int Remainder(int dividend, int divisor) => divisor switch
    {
        0 => dividend,
        -1 => 0,
        _ => dividend % divisor,
    };
}
