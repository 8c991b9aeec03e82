/*
 * Measures the colour-blind palette as each simulated eye would see it, with one test case per
 * eye. Seen turns a colour into linear RGB and mixes its channels through that eye's matrix;
 * Contrast and DeltaE compare two such results, so both expect the output of Seen rather than raw
 * colours. One test proves that the simulation really merges a red and an olive, because the
 * limits checked by the other two would say little if it did not.
 */
using Content.Levels;
using Engine;

namespace Game.Tests.Ui;

/// <summary>
/// The colour-blind look seen through simulated eyes: Machado, Oliveira and Fernandes (2009) at full
/// severity for protanopia, deuteranopia and tritanopia, applied to linear RGB. Every colour keeps 3:1
/// to every ground, and friend and foe stay apart by brightness and by colour for every eye.
/// </summary>
public sealed class SightPaletteTests
{
    private static readonly Dictionary<string, float[,]> s_eyes = new()
    {
        ["normal"] = new float[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } },
        ["protanopia"] = new[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } },
        ["deuteranopia"] = new[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } },
        ["tritanopia"] = new[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } },
    };

    public static TheoryData<string> Eyes => new(s_eyes.Keys);

    /// <summary>
    /// Undoes the sRGB curve for a channel in 0..1, since the matrices and luminance weights apply
    /// to linear light: 0.5 becomes about 0.214.
    /// </summary>
    private static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static double[] Seen(Color c, string eye)
    {
        var m = s_eyes[eye];
        double[] rgb = { Linear(c.R), Linear(c.G), Linear(c.B) };
        var o = new double[3];
        // Some weights are negative or above 1, so a mix can leave the displayable range: pure
        // blue gives protanopia's red channel -0.204868, which becomes 0.
        for (int i = 0; i < 3; i++) o[i] = Math.Clamp(m[i, 0] * rgb[0] + m[i, 1] * rgb[1] + m[i, 2] * rgb[2], 0, 1);
        return o;
    }

    private static double Luminance(double[] l) => 0.2126 * l[0] + 0.7152 * l[1] + 0.0722 * l[2];

    private static double Contrast(double[] a, double[] b)
    {
        double la = Luminance(a), lb = Luminance(b);
        // Putting the larger luminance on top makes the order of arguments irrelevant. The 0.05
        // keeps the divisor above zero; white against black gives 1.05 / 0.05 = 21.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    // CIE 1976 difference in L*a*b* (D65).
    private static double DeltaE(double[] a, double[] b)
    {
        static (double L, double A, double B) Lab(double[] l)
        {
            double x = (0.4124 * l[0] + 0.3576 * l[1] + 0.1805 * l[2]) / 0.95047;
            double y = 0.2126 * l[0] + 0.7152 * l[1] + 0.0722 * l[2];
            double z = (0.0193 * l[0] + 0.1192 * l[1] + 0.9505 * l[2]) / 1.08883;
            // The straight piece near zero avoids the cube root's unbounded slope, which would
            // exaggerate differences between very dark colours.
            static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116.0;
            return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
        }
        var p = Lab(a);
        var q = Lab(b);
        return Math.Sqrt((p.L - q.L) * (p.L - q.L) + (p.A - q.A) * (p.A - q.A) + (p.B - q.B) * (p.B - q.B));
    }

    [Fact]
    public void Simulation_TurnsRedAndOliveAlike_ForAGreenBlindEye()
    {
        // The check means something only if the simulated eye really confuses what the palette avoids.
        var red = Color.FromHex("#d03030");
        var green = Color.FromHex("#6a7a00");
        Assert.True(DeltaE(Seen(red, "normal"), Seen(green, "normal")) > 40);
        Assert.True(DeltaE(Seen(red, "deuteranopia"), Seen(green, "deuteranopia")) < 15);
    }

    [Theory]
    [MemberData(nameof(Eyes))]
    public void EveryColour_KeepsThreeToOne_AgainstEveryGround(string eye)
    {
        // A ground count that differs from the level's chunk count fails here, before the loop
        // could pass while leaving a chunk's ground unmeasured.
        Assert.Equal(LevelPalette.Chunks.Length, SightPalette.Grounds.Length);
        foreach (var (name, colour) in SightPalette.Roles)
            foreach (var ground in SightPalette.Grounds)
            {
                double ratio = Contrast(Seen(colour, eye), Seen(ground, eye));
                Assert.True(ratio >= 3.0, $"{eye}: the {name} against ground {ground} is {ratio:0.00}:1");
            }
    }

    [Theory]
    [MemberData(nameof(Eyes))]
    public void FriendAndFoe_DifferInBrightness_AndInColour(string eye)
    {
        // Each pair crosses the sides; a hero is not compared with the hero's own shot.
        var pairs = new[]
        {
            ("hero", SightPalette.Hero, "mob", SightPalette.Mob),
            ("hero's shot", SightPalette.HeroShot, "mob's shot", SightPalette.MobShot),
            ("hero", SightPalette.Hero, "mob's shot", SightPalette.MobShot),
            ("mob", SightPalette.Mob, "hero's shot", SightPalette.HeroShot),
        };
        foreach (var (an, a, bn, b) in pairs)
        {
            var sa = Seen(a, eye);
            var sb = Seen(b, eye);
            Assert.True(Contrast(sa, sb) >= 1.5, $"{eye}: the {an} and the {bn} are {Contrast(sa, sb):0.00}:1 apart in brightness");
            Assert.True(DeltaE(sa, sb) >= 15, $"{eye}: the {an} and the {bn} are only {DeltaE(sa, sb):0.0} apart in colour");
        }
    }
}
