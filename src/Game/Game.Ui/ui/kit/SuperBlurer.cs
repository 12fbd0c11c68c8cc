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
    /// <summary>Kept as the setting has it; the blur does not read it.</summary>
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
    /// </summary>
    public IEnumerator<int> Steps(RenderTarget source, RenderTarget destination)
    {
        blurMaterial ??= CreateMaterial();
        int k = (int)kernelSize;
        int passA = 2 * k + 1, passB = 2 * k + 2;
        var temp = RenderTarget.GetTemporary(source.Width, source.Height);
        try
        {
            for (int i = 0; i < iterations; i++)
            {
                blurMaterial.SetFloat(Uniforms._Radius, interpolation * (i + 1));
                Graphics.Blit(source, temp, blurMaterial, passA);
                source.DiscardContents();
                yield return passA;
                bool last = i == iterations - 1;
                Graphics.Blit(temp, last ? destination : source, blurMaterial, passB);
                if (!last) temp.DiscardContents();
                yield return passB;
            }
        }
        finally
        {
            RenderTarget.ReleaseTemporary(temp);
        }
    }
}
