namespace Banqi.Engine;

public enum Ease
{
    Linear,
    /// <summary>The standard exponential ease-out: 1 - 2^(-10 t), exactly 1 at the end.</summary>
    OutExpo,
}

public static class EaseCurve
{
    public static double Evaluate(Ease ease, double t)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        return ease switch
        {
            Ease.OutExpo => 1 - Math.Pow(2, -10 * t),
            _ => t,
        };
    }
}
