using Matgo.Engine;

namespace Matgo.Game.Ui.Kit;

public enum BlurKernelSize { Small = 0, Medium = 1, Big = 2 }

/// <summary>
/// A multi-pass blur of a render target through the shader "Custom/SuperBlurPostEffect": each
/// iteration runs the kernel's horizontal pass into a temporary target and its vertical pass back,
/// with a radius that grows by <see cref="interpolation"/> per iteration.
/// </summary>
public sealed class SuperBlurer
{
    public static class Uniforms
    {
        public const string _Radius = BlurShader.RadiusProperty;
        public const string _SuperBlurTexture = "_SuperBlurTexture";
    }

    public BlurKernelSize kernelSize = BlurKernelSize.Small;
    public float interpolation = 1.0f;
    /// <summary>Kept as the setting has it; a caller blurs at a smaller size by handing <see cref="Steps"/> a smaller destination.</summary>
    public int downsample = 1;
    public int iterations = 1;
    public Material? blurMaterial;

    public static Material CreateMaterial() =>
        new(Shader.Find(BlurShader.Name) ?? throw new InvalidOperationException($"the shader {BlurShader.Name} is missing"));

    /// <summary>Blurs <paramref name="source"/> into <paramref name="destination"/>; the two may be one target.</summary>
    public void Run(RenderTarget source, RenderTarget destination)
    {
        using var steps = Steps(source, destination);
        while (steps.MoveNext()) { }
    }

    /// <summary>
    /// The same blur one shader pass a step, for a caller that spreads it over frames. The temporary
    /// target is held from the first step and given back after the last one or when the steps are disposed.
    /// A destination smaller than the source is filled first (the picture halved a copy a step until
    /// it fits), then blurred at its own size with the radius scaled alike: the picture is the same,
    /// the passes cost the smaller size's pixels. A source drawn at a fraction of the picture's own
    /// size (<paramref name="drawnAt"/>) keeps the radius of the picture at its own size.
    /// </summary>
    public IEnumerator<int> Steps(RenderTarget source, RenderTarget destination, float drawnAt = 1f)
    {
        blurMaterial ??= CreateMaterial();
        int k = (int)kernelSize;
        int passA = 2 * k + 1, passB = 2 * k + 2;
        var work = source;
        var halves = new List<RenderTarget>();
        RenderTarget? temp = null;
        try
        {
            if (destination.Width != source.Width || destination.Height != source.Height)
            {
                // Halving keeps every source pixel in the mean a bilinear copy takes.
                while (work.Width >= 2 * destination.Width && work.Height >= 2 * destination.Height
                       && (work.Width > 2 * destination.Width || work.Height > 2 * destination.Height))
                {
                    var half = RenderTarget.GetTemporary(work.Width / 2, work.Height / 2);
                    halves.Add(half);
                    Graphics.Blit(work, half);
                    work = half;
                    yield return 0;
                }
                Graphics.Blit(work, destination);
                yield return 0;
                work = destination;
            }
            float scale = destination.Width * drawnAt / source.Width;
            temp = RenderTarget.GetTemporary(work.Width, work.Height);
            for (int i = 0; i < iterations; i++)
            {
                blurMaterial.SetFloat(Uniforms._Radius, interpolation * (i + 1) * scale);
                Graphics.Blit(work, temp, blurMaterial, passA);
                work.DiscardContents();
                yield return passA;
                bool last = i == iterations - 1;
                Graphics.Blit(temp, last ? destination : work, blurMaterial, passB);
                if (!last) temp.DiscardContents();
                yield return passB;
            }
        }
        finally
        {
            if (temp is not null) RenderTarget.ReleaseTemporary(temp);
            foreach (var half in halves) RenderTarget.ReleaseTemporary(half);
        }
    }
}
