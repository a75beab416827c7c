/*
 * Checks how colour and alpha are recovered from one picture rendered over black and again over
 * white. Each row of Pixels gives both inputs and the expected result, and the test compares
 * channel by channel through Close, so float rounding cannot fail it.
 */
using Banqi.Engine;
using static Banqi.Tools.CameraImage;

namespace Banqi.Tests.Tools;

public sealed class TransparencyFormulaTests
{
    /// <summary>
    /// The rows fit alpha = 1 - (overWhite - overBlack) and colour = overBlack / alpha: 0.25 and
    /// 0.75 give alpha 0.5 and colour 0.5.
    /// </summary>
    public static TheoryData<string, Rgba, Rgba, Rgba> Pixels => new()
    {
        { "opaque colour keeps colour and alpha 1", new Rgba(0.2f, 0.4f, 0.6f), new Rgba(0.2f, 0.4f, 0.6f), new Rgba(0.2f, 0.4f, 0.6f, 1f) },
        { "half-covered mid-grey", new Rgba(0.25f, 0.25f, 0.25f), new Rgba(0.75f, 0.75f, 0.75f), new Rgba(0.5f, 0.5f, 0.5f, 0.5f) },
        { "quarter-covered pure red", new Rgba(0.25f, 0f, 0f), new Rgba(1f, 0.75f, 0.75f), new Rgba(1f, 0f, 0f, 0.25f) },
        { "nothing drawn is transparent black, not a division by zero", Rgba.Black, Rgba.White, Rgba.Clear },
    };

    [Theory]
    [MemberData(nameof(Pixels))]
    public void Colour_and_alpha_come_back_from_the_two_renderings(string why, Rgba overBlack, Rgba overWhite, Rgba expected)
    {
        var got = zzTransparencyCapture.getColor(overBlack, overWhite);

        Assert.True(Close(expected, got), $"{why}: expected {expected}, got {got}");
    }

    private static bool Close(Rgba a, Rgba b) =>
        MathF.Abs(a.R - b.R) < 1e-4f && MathF.Abs(a.G - b.G) < 1e-4f && MathF.Abs(a.B - b.B) < 1e-4f && MathF.Abs(a.A - b.A) < 1e-4f;
}
