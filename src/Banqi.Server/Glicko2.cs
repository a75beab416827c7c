namespace Banqi.Server;

/// <summary>A player's rating: the rating, its deviation (how unsure it is) and the volatility.</summary>
public readonly record struct Rating(double Value, double Deviation, double Volatility)
{
    public static readonly Rating Start = new(1500, 350, 0.06);
}

/// <summary>One game of a rating period: the opponent's rating before it and the score (1 win, 0.5 draw, 0 loss).</summary>
public readonly record struct GameResult(Rating Opponent, double Score);

/// <summary>
/// Glickman's Glicko-2: a rating period's games change a rating by how surprising they were, the
/// more so the less certain the rating. Written from the published description of the system.
/// </summary>
public static class Glicko2
{
    private const double Scale = 173.7178;
    /// <summary>How much the volatility may change; Glickman suggests 0.3 to 1.2.</summary>
    public const double Tau = 0.5;
    private const double Epsilon = 0.000001;

    public static Rating Update(Rating player, IReadOnlyList<GameResult> games, double tau = Tau)
    {
        double phi = player.Deviation / Scale;
        if (games.Count == 0)
        {
            // A period without games only makes the rating less certain.
            double grown = Math.Sqrt(phi * phi + player.Volatility * player.Volatility);
            return player with { Deviation = Math.Min(grown * Scale, Rating.Start.Deviation) };
        }
        double mu = (player.Value - 1500) / Scale;
        double vInverse = 0, sum = 0;
        foreach (var game in games)
        {
            double muJ = (game.Opponent.Value - 1500) / Scale, phiJ = game.Opponent.Deviation / Scale;
            double g = G(phiJ), e = 1 / (1 + Math.Exp(-g * (mu - muJ)));
            vInverse += g * g * e * (1 - e);
            sum += g * (game.Score - e);
        }
        double v = 1 / vInverse, delta = v * sum;
        double sigma = NewVolatility(phi, player.Volatility, v, delta, tau);
        double phiStar = Math.Sqrt(phi * phi + sigma * sigma);
        double phiNew = 1 / Math.Sqrt(1 / (phiStar * phiStar) + 1 / v);
        double muNew = mu + phiNew * phiNew * sum;
        return new Rating(muNew * Scale + 1500, phiNew * Scale, sigma);
    }

    private static double G(double phi) => 1 / Math.Sqrt(1 + 3 * phi * phi / (Math.PI * Math.PI));

    /// <summary>The volatility after the period: the root of Glickman's f, by the Illinois form of regula falsi.</summary>
    private static double NewVolatility(double phi, double sigma, double v, double delta, double tau)
    {
        double a = Math.Log(sigma * sigma);
        double F(double x)
        {
            double ex = Math.Exp(x), d = phi * phi + v + ex;
            return ex * (delta * delta - phi * phi - v - ex) / (2 * d * d) - (x - a) / (tau * tau);
        }
        double A = a, B;
        if (delta * delta > phi * phi + v) B = Math.Log(delta * delta - phi * phi - v);
        else
        {
            int k = 1;
            while (F(a - k * tau) < 0) k++;
            B = a - k * tau;
        }
        double fA = F(A), fB = F(B);
        for (int i = 0; i < 100 && Math.Abs(B - A) > Epsilon; i++)
        {
            double C = A + (A - B) * fA / (fB - fA), fC = F(C);
            if (fC * fB <= 0) { A = B; fA = fB; }
            else fA /= 2;
            B = C;
            fB = fC;
        }
        return Math.Exp(A / 2);
    }
}
