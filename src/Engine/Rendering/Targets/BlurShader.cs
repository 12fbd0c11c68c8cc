namespace Matgo.Engine;

/// <summary>
/// The built-in blur "Custom/SuperBlurPostEffect": passes 1 to 6 are three separable Gaussian
/// kernels (small, medium, big), each a horizontal pass (odd) and a vertical pass (even). Taps sit
/// "_Radius" pixels apart, sampled bilinearly with the edges clamped. Every backend builds its passes
/// from these tables, so they blur alike.
/// </summary>
public static class BlurShader
{
    public const string Name = "Custom/SuperBlurPostEffect";
    public const string RadiusProperty = "_Radius";
    public const int PassCount = 6;

    private static readonly float[][] Weights = { Build(2), Build(4), Build(6) };

    /// <summary>Taps on each side of the centre for kernel 0, 1 or 2.</summary>
    public static int TapsPerSide(int kernel) => 2 + 2 * kernel;

    /// <summary>Weights of the centre and each tap outward (index = distance in taps); they sum to 1 over both sides.</summary>
    public static ReadOnlySpan<float> KernelWeights(int kernel) => Weights[kernel];

    /// <summary>Kernel 0 to 2 and direction of a pass 1 to 6.</summary>
    public static (int Kernel, bool Horizontal) Describe(int pass)
    {
        if (pass < 1 || pass > PassCount) throw new ArgumentOutOfRangeException(nameof(pass), "the blur has passes 1 to 6");
        return ((pass - 1) / 2, pass % 2 == 1);
    }

    private static float[] Build(int taps)
    {
        float sigma = (taps + 1) / 2f;
        var w = new float[taps + 1];
        float sum = 0;
        for (int i = 0; i <= taps; i++)
        {
            w[i] = MathF.Exp(-(i * i) / (2 * sigma * sigma));
            sum += i == 0 ? w[i] : 2 * w[i];
        }
        for (int i = 0; i <= taps; i++) w[i] /= sum;
        return w;
    }
}
