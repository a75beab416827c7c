using Banqi.Settings;

namespace Banqi.Tests.Settings;

public sealed class ChecksumTests
{
    // Players' saved switches depend on these exact values (worked out by hand from the formula):
    // a change of a constant resets every stored switch.
    [Theory]
    [InlineData(0, "SoundOn", 2000, 2825)]
    [InlineData(1, "SoundOn", 2000, 1422793)]
    [InlineData(1, "MusicOn", 0, 986)]                    // seed 0: the square stays as it is
    [InlineData(1, "SoundOn", 4000000, -1454946205)]      // number * k * h wraps
    [InlineData(int.MinValue, "SoundOn", -1, 918273045)]  // MinValue % -1 would overflow
    [InlineData(-710, "SoundOn", 2000, -89924255)]        // number + k = 0: remainder by zero
    [InlineData(int.MaxValue, "MusicOn", int.MaxValue, 918260854)]
    public void Known_values_stay_fixed(int number, string key, int seed, int expected) =>
        Assert.Equal(expected, Checksum.Calculate(number, key, seed));
}
