namespace Torvane.Desktop.Tests;

/// <summary>
/// How colours look to a viewer with one of the three kinds of dichromacy: the simulation
/// matrices of Machado, Oliveira and Fernandes (2009) at full severity, applied to linear-light
/// RGB, and the CIE76 colour difference (ΔE*ab in CIELAB, D65) between two sRGB colours.
/// </summary>
internal static class ColourVision
{
    public enum Kind
    {
        Normal,
        Protanopia,
        Deuteranopia,
        Tritanopia,
    }

    private static readonly double[][] protanopia =
        [[0.152286, 1.052583, -0.204868], [0.114503, 0.786281, 0.099216], [-0.003882, -0.048116, 1.051998]];

    private static readonly double[][] deuteranopia =
        [[0.367322, 0.860646, -0.227968], [0.280085, 0.672501, 0.047413], [-0.011820, 0.042940, 0.968881]];

    private static readonly double[][] tritanopia =
        [[1.255528, -0.076749, -0.178779], [-0.078411, 0.930809, 0.147602], [0.004733, 0.691367, 0.303900]];

    /// <summary>A colour in linear light, 0 to 1 a channel.</summary>
    public readonly record struct Linear(double R, double G, double B);

    public static Linear FromRgb(int rgb) => new(ToLinear((rgb >> 16) & 255), ToLinear((rgb >> 8) & 255), ToLinear(rgb & 255));

    /// <summary><paramref name="colour"/> as <paramref name="kind"/> sees it, clamped to the gamut.</summary>
    public static Linear Simulate(Linear colour, Kind kind)
    {
        var m = kind switch
        {
            Kind.Protanopia => protanopia,
            Kind.Deuteranopia => deuteranopia,
            Kind.Tritanopia => tritanopia,
            _ => null,
        };
        if (m is null)
            return colour;
        double Row(int i) => Math.Clamp(m[i][0] * colour.R + m[i][1] * colour.G + m[i][2] * colour.B, 0, 1);
        return new Linear(Row(0), Row(1), Row(2));
    }

    /// <summary>The CIE76 difference of two linear colours.</summary>
    public static double DeltaE(Linear a, Linear b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    /// <summary>The sRGB text of a linear colour ("#9f8f30").</summary>
    public static string Hex(Linear c) => $"#{ToByte(c.R):x2}{ToByte(c.G):x2}{ToByte(c.B):x2}";

    private static (double L, double A, double B) Lab(Linear c)
    {
        var x = (0.4124 * c.R + 0.3576 * c.G + 0.1805 * c.B) / 0.95047;
        var y = 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
        var z = (0.0193 * c.R + 0.1192 * c.G + 0.9505 * c.B) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116.0;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    private static double ToLinear(int channel)
    {
        var c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    private static int ToByte(double linear)
    {
        var c = linear <= 0.0031308 ? 12.92 * linear : 1.055 * Math.Pow(linear, 1 / 2.4) - 0.055;
        return (int)Math.Round(Math.Clamp(c, 0, 1) * 255);
    }
}
