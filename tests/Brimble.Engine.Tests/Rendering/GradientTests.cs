/*
 * Checks how a gradient is sampled, with colour keys and alpha keys forming separate tracks that
 * blend between their own neighbours and hold beyond their ends.
 */
using Brimble.Engine.Rendering;

namespace Brimble.Engine.Tests.Rendering;

public class GradientTests
{
    /// <summary>
    /// The colour keys are given out of order, so the tests also require the gradient to sort them
    /// by time.
    /// </summary>
    private static Gradient RedGreenBlue() => new(
        [new GradientColorKey(Color.Blue, 1f), new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Green, 0.5f)],
        [new GradientAlphaKey(1f, 0.2f), new GradientAlphaKey(0f, 0.6f)]);

    [Theory]
    // t, r, g, b, a
    [InlineData(-1f, 1f, 0f, 0f, 1f)]     // before the first keys: the first keys hold
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f, 0.875f)]
    [InlineData(0.5f, 0f, 1f, 0f, 0.25f)]
    [InlineData(0.75f, 0f, 0.5f, 0.5f, 0f)]  // after the last alpha key: it holds
    [InlineData(1f, 0f, 0f, 1f, 0f)]
    [InlineData(7f, 0f, 0f, 1f, 0f)]
    public void Colour_and_alpha_blend_between_their_own_keys(float t, float r, float g, float b, float a)
    {
        // At t = 0.25 the colour is halfway from red to green, while alpha is (0.25 - 0.2) / 0.4 =
        // 0.125 of the way down, hence 0.875.
        var c = RedGreenBlue().Evaluate(t);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(a, c.A, 4);
    }

    [Fact]
    public void Fixed_mode_holds_the_next_key_and_an_empty_gradient_is_white()
    {
        var g = RedGreenBlue();
        g.Mode = GradientMode.Fixed;
        // Alpha comes from its own track, so it is overwritten to compare colour alone.
        Assert.Equal(Color.Green, g.Evaluate(0.3f) with { A = 1f });
        Assert.Equal(Color.Blue, g.Evaluate(0.51f) with { A = 1f });
        Assert.Equal(Color.White, new Gradient().Evaluate(0.4f));
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.5f), Gradient.Between(Color.Red, Color.Blue.WithAlpha(0f)).Evaluate(0.5f));
        Assert.Equal(Color.Red, Gradient.Evenly(Color.Red).Evaluate(0.9f));
    }
}
