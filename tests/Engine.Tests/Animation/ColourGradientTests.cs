/*
 * Checks that a gradient's colour and alpha keys are blended independently, each by its own times,
 * and that unsorted keys, times past the last key and a gradient without keys give defined
 * results.
 */
namespace Kiln.Tests.Animation;

public class ColourGradientTests
{
    private static ColourGradient Make(GradientBlend blend) => new()
    {
        blend = blend,
        // Listed out of order on purpose: authors and files do not sort them.
        colourKeys = { new ColourKey(Rgba.Blue, 1f), new ColourKey(Rgba.Red, 0.2f), new ColourKey(Rgba.Green, 0.6f) },
        alphaKeys = { new AlphaKey(1f, 0f), new AlphaKey(0f, 0.5f), new AlphaKey(1f, 1f) },
    };

    /// <summary>
    /// In time order the colours are red 0.2, green 0.6, blue 1. At 0.4 Linear is half way from red
    /// to green, while alpha has fallen four fifths of the way from 1 at time 0 to 0 at time 0.5,
    /// giving 0.2. Fixed holds the latest key already reached: at 0.8 that is green, with the alpha
    /// 0 of time 0.5.
    /// </summary>
    public static TheoryData<GradientBlend, float, Rgba> Cases => new()
    {
        { GradientBlend.Linear, 0f, new Rgba(1f, 0f, 0f, 1f) },
        { GradientBlend.Linear, 0.4f, new Rgba(0.5f, 0.5f, 0f, 0.2f) },
        { GradientBlend.Linear, 0.5f, new Rgba(0.25f, 0.75f, 0f, 0f) },
        { GradientBlend.Linear, 0.8f, new Rgba(0f, 0.5f, 0.5f, 0.6f) },
        { GradientBlend.Linear, 1f, new Rgba(0f, 0f, 1f, 1f) },
        { GradientBlend.Linear, 7f, new Rgba(0f, 0f, 1f, 1f) },
        { GradientBlend.Fixed, 0.4f, new Rgba(1f, 0f, 0f, 1f) },
        { GradientBlend.Fixed, 0.8f, new Rgba(0f, 1f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void BlendsColourAndAlphaSeparately(GradientBlend blend, float time, Rgba expected)
    {
        Rgba c = Make(blend).Evaluate(time);
        Assert.Equal(expected.R, c.R, 5);
        Assert.Equal(expected.G, c.G, 5);
        Assert.Equal(expected.B, c.B, 5);
        Assert.Equal(expected.A, c.A, 5);
    }

    [Fact]
    public void WithoutKeysItIsOpaqueWhiteAndTwoColoursRunFromOneToTheOther()
    {
        Assert.Equal(Rgba.White, new ColourGradient().Evaluate(0.3f));
        Rgba mid = ColourGradient.Between(new Rgba(1f, 0f, 0f, 1f), new Rgba(0f, 0f, 1f, 0f)).Evaluate(0.5f);
        Assert.Equal(new Rgba(0.5f, 0f, 0.5f, 0.5f), mid);
    }
}
