/*
 * Measures how far counted outcomes stray from expected ones and how likely such a deviation is by
 * chance. Test yields the statistic and degrees of freedom that PValue takes; PValue reads the
 * probability from the upper incomplete gamma function, computed here by whichever of two
 * expansions suits the arguments.
 */
namespace Kaudi.Core.Services;

/// <summary>Pearson's chi-square test of counted outcomes against their expected probabilities.</summary>
public static class ChiSquare
{
    private const int MAX_ITERATIONS = 500;
    private const double EPSILON = 1e-14;
    private const double TINY = 1e-300;

    /// <summary>The statistic and its degrees of freedom; outcomes expected never are left out.</summary>
    public static (double Statistic, int DegreesOfFreedom) Test(IReadOnlyList<long> observed, IReadOnlyList<double> probabilities)
    {
        var total = 0L;
        foreach (var count in observed)
        {
            total += count;
        }

        var statistic = 0.0;
        var categories = 0;
        for (var i = 0; i < observed.Count; i++)
        {
            // Both lists are matched by index: 60 draws at probability 1/6 expect 10, so a count
            // of 13 adds 9 / 10 = 0.9.
            var expected = total * probabilities[i];
            // Avoids dividing by zero; with no observations every outcome is skipped and the
            // result is (0, 0).
            if (expected <= 0)
            {
                continue;
            }

            var difference = observed[i] - expected;
            statistic += difference * difference / expected;
            categories++;
        }

        // The counts must add up to the total, so the last one is not free: six outcomes give 5.
        return (statistic, Math.Max(categories - 1, 0));
    }

    /// <summary>The chance of a statistic at least this large when the outcomes follow the expected ones.</summary>
    public static double PValue(double statistic, int degreesOfFreedom)
    {
        // Nothing deviates or nothing can vary; this also keeps the logarithm of zero out of the
        // gamma code.
        if (degreesOfFreedom <= 0 || statistic <= 0)
        {
            return 1;
        }

        // For example, statistic 4 with 2 degrees becomes Q(1, 2) = exp(-2), about 0.135.
        return UpperRegularizedGamma(degreesOfFreedom / 2.0, statistic / 2.0);
    }

    /// <summary>Q(a, x) = Γ(a, x) / Γ(a): a series below a + 1, a continued fraction above.</summary>
    private static double UpperRegularizedGamma(double a, double x)
    {
        // Kept as a logarithm because the power and the gamma function overflow separately for
        // large arguments.
        var logPrefix = (a * Math.Log(x)) - x - LogGamma(a);
        if (x < a + 1)
        {
            var term = 1 / a;
            var sum = term;
            for (var n = 1; n < MAX_ITERATIONS && Math.Abs(term) > Math.Abs(sum) * EPSILON; n++)
            {
                term *= x / (a + n);
                sum += term;
            }

            // The series sums the lower part, so the upper one is its complement.
            return Math.Clamp(1 - (sum * Math.Exp(logPrefix)), 0, 1);
        }

        var b = x + 1 - a;
        var c = 1 / TINY;
        var d = 1 / b;
        var fraction = d;
        for (var n = 1; n < MAX_ITERATIONS; n++)
        {
            var an = -n * (n - a);
            b += 2;
            d = (an * d) + b;
            // Keeps the reciprocal below finite when the denominator almost vanishes.
            d = Math.Abs(d) < TINY ? TINY : d;
            c = b + (an / c);
            c = Math.Abs(c) < TINY ? TINY : c;
            d = 1 / d;
            var step = d * c;
            fraction *= step;
            // A factor of nearly 1 no longer changes the product.
            if (Math.Abs(step - 1) < EPSILON)
            {
                break;
            }
        }

        return Math.Clamp(Math.Exp(logPrefix) * fraction, 0, 1);
    }

    /// <summary>ln Γ(x) for x > 0 (Lanczos, g = 7).</summary>
    private static double LogGamma(double x)
    {
        double[] coefficients =
        [
            0.99999999999980993, 676.5203681218851, -1259.1392167224028, 771.32342877765313,
            -176.61502916214059, 12.507343278686905, -0.13857109526572012, 9.9843695780195716e-6, 1.5056327351493116e-7,
        ];
        if (x < 0.5)
        {
            // Reflection: 1 - x is above 0.5, so the recursion goes one level deep.
            return Math.Log(Math.PI / Math.Abs(Math.Sin(Math.PI * x))) - LogGamma(1 - x);
        }

        x -= 1;
        var sum = coefficients[0];
        for (var i = 1; i < coefficients.Length; i++)
        {
            sum += coefficients[i] / (x + i);
        }

        var t = x + 7.5;
        return (0.5 * Math.Log(2 * Math.PI)) + ((x + 0.5) * Math.Log(t)) - t + Math.Log(sum);
    }
}
