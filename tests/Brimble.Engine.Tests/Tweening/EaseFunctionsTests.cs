/*
 * Checks the easing curves by value and by shape. All curves are pinned at both ends, a table
 * fixes known points inside, and symmetry rules tie the In, Out and InOut forms of a family
 * together. The symmetry checks sample each curve at many points, so they catch errors that the
 * few table points would miss.
 */
using Brimble.Engine.Tweening;

namespace Brimble.Engine.Tests.Tweening;

public class EaseFunctionsTests
{
    /// <summary>
    /// Reads the cases from the enum itself, so a newly added ease gets the end-point test without
    /// a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 5);
    }

    /// <summary>
    /// The overshooting eases leave the 0 to 1 range on purpose: InBack at 0.5 is 0.25 * (2.70158 *
    /// 0.5 - 1.70158) = -0.0876975. OutBounce has three points because it is piecewise: 0.2 falls
    /// on the first arc, 7.5625 * 0.2^2 = 0.3025, while 0.5 and 0.8 fall on later ones.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBounce, 0.8f, 0.94f)]
    public void Known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 5);

    /// <summary>
    /// For Back and Elastic this is the inner point that gets checked for the in-out form, since
    /// the halves rule below skips them.
    /// </summary>
    [Theory]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBounce)]
    public void In_out_eases_pass_the_middle_at_one_half(Ease ease) =>
        Assert.Equal(0.5f, EaseFunctions.Evaluate(ease, 0.5f), 5);

    // Each family: Out is In mirrored, and (except Back and Elastic, which use their own
    // constants for the in-out form) InOut is In on the first half and Out on the second.
    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine, true)]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad, true)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic, true)]
    [InlineData(Ease.InQuart, Ease.OutQuart, Ease.InOutQuart, true)]
    [InlineData(Ease.InQuint, Ease.OutQuint, Ease.InOutQuint, true)]
    [InlineData(Ease.InExpo, Ease.OutExpo, Ease.InOutExpo, true)]
    [InlineData(Ease.InCirc, Ease.OutCirc, Ease.InOutCirc, true)]
    [InlineData(Ease.InBack, Ease.OutBack, Ease.InOutBack, false)]
    [InlineData(Ease.InElastic, Ease.OutElastic, Ease.InOutElastic, false)]
    [InlineData(Ease.InBounce, Ease.OutBounce, Ease.InOutBounce, true)]
    public void Families_are_consistent(Ease inEase, Ease outEase, Ease inOutEase, bool inOutIsHalves)
    {
        // Samples t from 0.05 to 0.95; the ends are left to the end-point test.
        for (int i = 1; i < 20; i++)
        {
            float t = i / 20f;
            float @in = EaseFunctions.Evaluate(inEase, t);
            // Mirroring means Out(t) = 1 - In(1 - t). For the quadratic pair at 0.25 that is 1 -
            // 0.75^2 = 0.4375.
            Assert.Equal(1f - EaseFunctions.Evaluate(inEase, 1f - t), EaseFunctions.Evaluate(outEase, t), 4);
            if (!inOutIsHalves) continue;
            // Each half runs a whole curve at double speed and half height: InOutQuad at 0.25 is
            // InQuad(0.5) / 2 = 0.125. At exactly 0.5 the second branch applies and gives (1 +
            // Out(0)) / 2 = 0.5.
            float expected = t < 0.5f
                ? EaseFunctions.Evaluate(inEase, 2f * t) / 2f
                : (1f + EaseFunctions.Evaluate(outEase, 2f * t - 1f)) / 2f;
            Assert.Equal(expected, EaseFunctions.Evaluate(inOutEase, t), 4);
            _ = @in;
        }
    }

    /// <summary>
    /// The time 0.5 is an ordinary one, so the exception can come from nothing but the undefined
    /// enum value.
    /// </summary>
    [Fact]
    public void An_unknown_ease_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => EaseFunctions.Evaluate((Ease)999, 0.5f));
}
