/*
 * Converts two sRGB colours to Lab and reduces them to one number, 0 for identical colours and
 * larger the more they differ. The Color4 overload of DeltaE2000 runs both through Lab and hands
 * the results to the tuple overload, which does the weighing and takes hue angles from Hue.
 * Nothing is stored between calls.
 */
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.Combat;

/// <summary>
/// How different two colours look: CIEDE2000 on CIE Lab (D65 white), from sRGB. Unlike a plain distance in Lab it
/// weighs a hue change in dull colours as the eye does, so a grey beside a pale blue counts as close.
/// </summary>
internal static class ColourDifference
{
    public static (double L, double a, double b) Lab(Color4 c)
    {
        static double Linear(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        double r = Linear(c.r), g = Linear(c.g), bl = Linear(c.b);
        // Dividing by the white point brings white to about 1 on each axis, so it comes out near L
        // 100 with a and b near 0.
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * bl) / 0.95047;
        double y = 0.2126 * r + 0.7152 * g + 0.0722 * bl;
        double z = (0.0193 * r + 0.1192 * g + 0.9505 * bl) / 1.08883;
        static double F(double t) => t > 216.0 / 24389.0 ? Math.Cbrt(t) : (24389.0 / 27.0 * t + 16.0) / 116.0;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116.0 * fy - 16.0, 500.0 * (fx - fy), 200.0 * (fy - fz));
    }

    public static double DeltaE2000(Color4 one, Color4 two) => DeltaE2000(Lab(one), Lab(two));

    public static double DeltaE2000((double L, double a, double b) one, (double L, double a, double b) two)
    {
        const double Deg = Math.PI / 180.0;
        var (l1, a1, b1) = one;
        var (l2, a2, b2) = two;
        double c1 = Math.Sqrt(a1 * a1 + b1 * b1), c2 = Math.Sqrt(a2 * a2 + b2 * b2);
        double cMean7 = Math.Pow((c1 + c2) / 2.0, 7.0);
        // Near grey g approaches 0.5, stretching a by up to half; at high chroma it fades to 0.
        double g = 0.5 * (1.0 - Math.Sqrt(cMean7 / (cMean7 + Math.Pow(25.0, 7.0))));
        double a1p = (1.0 + g) * a1, a2p = (1.0 + g) * a2;
        double c1p = Math.Sqrt(a1p * a1p + b1 * b1), c2p = Math.Sqrt(a2p * a2p + b2 * b2);
        double h1 = Hue(b1, a1p), h2 = Hue(b2, a2p);

        double dL = l2 - l1, dC = c2p - c1p;
        // Takes the short way round the circle: hues 350 and 10 give -340, which becomes 20.
        double dh = c1p * c2p == 0.0 ? 0.0 : h2 - h1 > 180.0 ? h2 - h1 - 360.0 : h2 - h1 < -180.0 ? h2 - h1 + 360.0 : h2 - h1;
        double dH = 2.0 * Math.Sqrt(c1p * c2p) * Math.Sin(dh / 2.0 * Deg);

        double lMean = (l1 + l2) / 2.0, cMeanP = (c1p + c2p) / 2.0;
        // A grey has hue 0, so the sum is the other colour's hue. Otherwise the mean lies on the
        // shorter arc: 350 and 10 give 0, not 180.
        double hMean = c1p * c2p == 0.0 ? h1 + h2
            : Math.Abs(h1 - h2) <= 180.0 ? (h1 + h2) / 2.0
            : h1 + h2 < 360.0 ? (h1 + h2 + 360.0) / 2.0 : (h1 + h2 - 360.0) / 2.0;
        double t = 1.0 - 0.17 * Math.Cos((hMean - 30.0) * Deg) + 0.24 * Math.Cos(2.0 * hMean * Deg)
            + 0.32 * Math.Cos((3.0 * hMean + 6.0) * Deg) - 0.20 * Math.Cos((4.0 * hMean - 63.0) * Deg);
        double dTheta = 30.0 * Math.Exp(-Math.Pow((hMean - 275.0) / 25.0, 2.0));
        double cMeanP7 = Math.Pow(cMeanP, 7.0);
        double rc = 2.0 * Math.Sqrt(cMeanP7 / (cMeanP7 + Math.Pow(25.0, 7.0)));
        double sl = 1.0 + 0.015 * (lMean - 50.0) * (lMean - 50.0) / Math.Sqrt(20.0 + (lMean - 50.0) * (lMean - 50.0));
        double sc = 1.0 + 0.045 * cMeanP, sh = 1.0 + 0.015 * cMeanP * t;
        double rt = -Math.Sin(2.0 * dTheta * Deg) * rc;
        double kl = dL / sl, kc = dC / sc, kh = dH / sh;
        // The rt term can be negative, but rt stays above -2, so the root never gets a negative
        // sum.
        return Math.Sqrt(kl * kl + kc * kc + kh * kh + rt * kc * kh);
    }

    private static double Hue(double b, double a)
    {
        if (a == 0.0 && b == 0.0) return 0.0;
        double h = Math.Atan2(b, a) * 180.0 / Math.PI;
        // Atan2 yields -180 to 180; -90 becomes 270.
        return h < 0.0 ? h + 360.0 : h;
    }
}
