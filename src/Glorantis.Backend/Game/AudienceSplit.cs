using Glorantis.Backend.Data.Questions;
using Glorantis.Backend.Functions;

namespace Glorantis.Backend.Game;

/// <summary>
/// The audience's answer, as whole percentages summing to 100. Helpful but not certain: on easy questions
/// the right answer leads by far, on the hardest it leads about two times in three and by less.
/// </summary>
public static class AudienceSplit
{
    /// <summary>How often the right answer leads, by grade (index 0 unused).</summary>
    private static readonly double[] LeadRate = [1, 1, 0.95, 0.87, 0.77, 0.67];

    /// <summary>The right answer's share before any swap, by grade; the wrong ones split the rest.</summary>
    private static readonly double[] RightShare = [0.76, 0.76, 0.64, 0.52, 0.43, 0.36];

    public static List<AnswerPercentage> Of(IReadOnlyList<string> shown, string right, IReadOnlyList<string> hidden,
        int grade, IRandomSource random)
    {
        grade = Math.Clamp(grade, QuestionBank.MinDifficulty, QuestionBank.MaxDifficulty);
        var weights = new double[shown.Count];
        var open = new List<int>(shown.Count);
        var rightAt = -1;
        for (var i = 0; i < shown.Count; i++)
        {
            if (shown[i] == right) rightAt = i;
            else if (!Contains(hidden, shown[i])) open.Add(i);
        }

        var share = RightShare[grade] + (random.NextDouble() - 0.5) * 0.1;
        if (open.Count <= 1) share = 0.5 + share / 2;
        if (open.Count == 0) share = 1;
        double wrongTotal = 0;
        foreach (var i in open)
        {
            weights[i] = 1 + random.NextDouble();
            wrongTotal += weights[i];
        }
        foreach (var i in open) weights[i] = (1 - share) * weights[i] / wrongTotal;
        if (rightAt >= 0) weights[rightAt] = share;

        // Who leads is decided apart from the shares, so the rate per grade holds whatever the answers left;
        // a wrong leader takes the right answer's share and gives it its own, which keeps the margin small.
        var leads = random.NextDouble() < LeadRate[grade];
        if (rightAt >= 0 && open.Count > 0)
        {
            var top = open[0];
            foreach (var i in open) if (weights[i] > weights[top]) top = i;
            if (leads == (weights[top] >= weights[rightAt]))
                (weights[top], weights[rightAt]) = (weights[rightAt], weights[top]);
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
