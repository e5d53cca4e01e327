using Vaultbreak.Engine.Animation;

namespace Vaultbreak.Engine.Tests.Animation;

public class CurveTests
{
    [Theory]
    // A held value is the same at any time, however its keys are spaced.
    [InlineData(KeyInterpolation.Smooth, 0f, true)]
    [InlineData(KeyInterpolation.Linear, 3f, true)]
    [InlineData(KeyInterpolation.Constant, 3f, true)]
    // Equal values with sloped tangents still swing between the keys: not held.
    [InlineData(KeyInterpolation.Smooth, 3f, false)]
    public void A_curve_that_holds_one_value_is_known_as_held_and_reads_exactly_as_it_would_be_blended(KeyInterpolation mode, float tangent, bool held)
    {
        var curve = new FloatCurve(new Keyframe(0f, 0.5f, tangent, tangent, mode), new Keyframe(1f, 0.5f, tangent, tangent, mode), new Keyframe(2f, 0.5f, tangent, tangent, mode));
        Assert.Equal(held, curve.IsConstant);
        float mid = curve.Evaluate(0.25f);
        if (held) Assert.Equal(0.5f, mid);
        else Assert.True(mid > 0.5f, $"{mid}: the tangents' swing was lost");
    }
}
