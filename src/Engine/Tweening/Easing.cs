/*
 * Maps a tween's linear progress to eased progress without keeping state. Tween.Advance passes
 * Elapsed / Duration to Evaluate and gives the result to Apply, while the finishing step bypasses
 * easing and writes the target itself. Evaluate clamps its input first, so the formulas rely on
 * 0..1.
 */
using Forecourt.Engine.Maths;

namespace Forecourt.Engine.Tweening;

/// <summary>Easing functions: progress 0..1 in, eased progress out (0 at 0 and 1 at 1; OutBack overshoots on the way).</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        t = Mathx.Clamp01(t);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: { if (t < 0.5f) return 4f * t * t * t; var u = 1f - t; return 1f - 4f * u * u * u; }
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(t * MathF.PI));
            case Ease.OutBack:
                {
                    // With u running from -1 to 0, t = 0 gives 1 - 2.70158 + 1.70158 = 0; the peak
                    // is about 1.1 near t = 0.58.
                    var u = t - 1f;
                    return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
                }
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutExpo:
                // The exponential misses the ends (0.5 * 2^-10, about 0.0005, at t = 0), so both
                // are returned exactly.
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            default: return t;
        }
    }

    // Four parabolic arcs of shrinking height, each landing on 1.
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        // Centres t on the arc: the low point is 0.75, and at the edges, 0.5 / d away, the square
        // adds 0.25.
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
