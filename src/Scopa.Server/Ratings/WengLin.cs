namespace Scopa.Server.Ratings;

/// <summary>One player's skill as a normal belief: <see cref="Mu"/> its mean, <see cref="Sigma"/> its spread.</summary>
public readonly record struct Skill(double Mu, double Sigma)
{
    /// <summary>The conservative estimate shown to players: three spreads below the mean, so a new player starts at 0.</summary>
    public double Ordinal => Mu - 3 * Sigma;
}

/// <summary>
/// The Weng–Lin Bayesian rating with the Plackett–Luce model (Weng and Lin, "A Bayesian Approximation Method for Online
/// Ranking", JMLR 12, 2011, algorithm 4). It rates teams of any size directly, so a partnership of two is one team and
/// its players' ratings move by the share of the team's variance each of them holds; one-on-one is the same update
/// with teams of one. Defaults are the model's usual ones: μ 25, σ 25/3, β σ/2, κ 0.0001, no additive drift.
/// </summary>
public sealed class WengLin
{
    public const double DefaultMu = 25.0;
    public const double DefaultSigma = DefaultMu / 3.0;

    public double Beta { get; init; } = DefaultSigma / 2.0;
    public double Kappa { get; init; } = 0.0001;
    /// <summary>Added to every σ (in quadrature) before a match, so a long-rated player can still move; 0 for none.</summary>
    public double Tau { get; init; }

    public static Skill NewSkill => new(DefaultMu, DefaultSigma);

    /// <summary>
    /// The ratings after one match. <paramref name="teams"/> are the sides; <paramref name="ranks"/> their places, lower
    /// is better, equal places a draw. The result has the same shape as <paramref name="teams"/>.
    /// </summary>
    public Skill[][] Rate(IReadOnlyList<IReadOnlyList<Skill>> teams, IReadOnlyList<int> ranks)
    {
        if (teams.Count < 2) throw new ArgumentException("a match needs at least two sides", nameof(teams));
        if (ranks.Count != teams.Count) throw new ArgumentException("one place per side", nameof(ranks));
        int k = teams.Count;
        var players = new Skill[k][];
        var teamMu = new double[k];
        var teamVar = new double[k];
        for (int i = 0; i < k; i++)
        {
            if (teams[i].Count == 0) throw new ArgumentException("a side without players", nameof(teams));
            players[i] = new Skill[teams[i].Count];
            for (int j = 0; j < teams[i].Count; j++)
            {
                Skill s = teams[i][j];
                double sigma = Tau > 0 ? Math.Sqrt(s.Sigma * s.Sigma + Tau * Tau) : s.Sigma;
                players[i][j] = s with { Sigma = sigma };
                teamMu[i] += s.Mu;
                teamVar[i] += sigma * sigma;
            }
        }

        double c = 0;
        for (int i = 0; i < k; i++) c += teamVar[i] + Beta * Beta;
        c = Math.Sqrt(c);

        var expMu = new double[k];
        for (int i = 0; i < k; i++) expMu[i] = Math.Exp(teamMu[i] / c);
        // sumQ[q]: the strength of every side placed at q's place or below it; tied[q]: how many share q's place.
        var sumQ = new double[k];
        var tied = new int[k];
        for (int q = 0; q < k; q++)
            for (int s = 0; s < k; s++)
            {
                if (ranks[s] >= ranks[q]) sumQ[q] += expMu[s];
                if (ranks[s] == ranks[q]) tied[q]++;
            }

        var result = new Skill[k][];
        for (int i = 0; i < k; i++)
        {
            double omega = 0, delta = 0;
            for (int q = 0; q < k; q++)
            {
                if (ranks[q] > ranks[i]) continue;
                double p = expMu[i] / sumQ[q];
                omega += ((i == q ? 1.0 : 0.0) - p) / tied[q];
                delta += p * (1 - p) / tied[q];
            }
            double gamma = Math.Sqrt(teamVar[i]) / c;
            omega *= teamVar[i] / c;
            delta *= gamma * teamVar[i] / (c * c);

            result[i] = new Skill[players[i].Length];
            for (int j = 0; j < players[i].Length; j++)
            {
                Skill p = players[i][j];
                double share = p.Sigma * p.Sigma / teamVar[i];
                result[i][j] = new Skill(
                    p.Mu + share * omega,
                    p.Sigma * Math.Sqrt(Math.Max(1 - share * delta, Kappa)));
            }
        }
        return result;
    }
}
