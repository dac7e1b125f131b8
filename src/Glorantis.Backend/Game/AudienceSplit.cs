using Glorantis.Backend.Functions;

namespace Glorantis.Backend.Game;

/// <summary>The audience's answer, as whole percentages summing to 100, always led by the right answer.</summary>
public static class AudienceSplit
{
    /// <param name="height">0 at the ladder's first level to 1 at its top; the audience is less sure higher up.</param>
    public static List<AnswerPercentage> Of(IReadOnlyList<string> shown, string right, IReadOnlyList<string> hidden,
        double height, IRandomSource random)
    {
        var weights = new double[shown.Count];
        var open = 0;
        for (var i = 0; i < shown.Count; i++)
            if (shown[i] != right && !Contains(hidden, shown[i])) open++;

        // The right answer's share falls from about three quarters to about two fifths up the ladder; with
        // the wrong answers each drawn within a factor of two of one another, none can reach it.
        var share = 0.76 - 0.36 * Math.Clamp(height, 0, 1) + (random.NextDouble() - 0.5) * 0.1;
        if (open <= 1) share = 0.5 + share / 2;
        if (open == 0) share = 1;
        double wrongTotal = 0;
        for (var i = 0; i < shown.Count; i++)
        {
            if (shown[i] == right || Contains(hidden, shown[i])) continue;
            weights[i] = 1 + random.NextDouble();
            wrongTotal += weights[i];
        }
        for (var i = 0; i < shown.Count; i++)
        {
            if (shown[i] == right) weights[i] = share;
            else if (weights[i] > 0) weights[i] = (1 - share) * weights[i] / wrongTotal;
        }

        var percents = WholePercents(weights);
        var split = new List<AnswerPercentage>(shown.Count);
        for (var i = 0; i < shown.Count; i++) split.Add(new AnswerPercentage { answer = shown[i], percentage = percents[i] });
        return split;
    }

    /// <summary>Rounds shares summing to 1 into whole percentages summing to 100, the largest remainders rounded up.</summary>
    public static int[] WholePercents(IReadOnlyList<double> shares)
    {
        var percents = new int[shares.Count];
        var remainders = new double[shares.Count];
        var total = 0;
        for (var i = 0; i < shares.Count; i++)
        {
            var exact = shares[i] * 100;
            percents[i] = (int)Math.Floor(exact);
            remainders[i] = exact - percents[i];
            total += percents[i];
        }
        while (total < 100)
        {
            var best = 0;
            for (var i = 1; i < remainders.Length; i++)
                if (remainders[i] > remainders[best]) best = i;
            percents[best]++;
            remainders[best] = -1;
            total++;
        }
        return percents;
    }

    private static bool Contains(IReadOnlyList<string> list, string value)
    {
        foreach (var item in list) if (item == value) return true;
        return false;
    }
}
