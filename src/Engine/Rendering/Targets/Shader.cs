namespace Matgo.Engine;

/// <summary>
/// A named set of numbered passes that copies one picture into another (pass 0 is a plain copy).
/// The engine knows its built-in shaders by name; each backend carries their passes.
/// </summary>
public sealed class Shader
{
    private static readonly IReadOnlyDictionary<string, Shader> BuiltIn = new Dictionary<string, Shader>(StringComparer.Ordinal)
    {
        [BlurShader.Name] = new Shader(BlurShader.Name, BlurShader.PassCount),
        [TintShader.Name] = new Shader(TintShader.Name, 0),
    };

    private Shader(string name, int passCount)
    {
        Name = name;
        PassCount = passCount;
    }

    public string Name { get; }
    /// <summary>Passes beyond the plain copy, numbered 1 to PassCount.</summary>
    public int PassCount { get; }

    /// <summary>The shader of that name, or null when there is none.</summary>
    public static Shader? Find(string name) => BuiltIn.GetValueOrDefault(name);
}

/// <summary>A shader with the values of its named parameters.</summary>
public sealed class Material(Shader shader)
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Shader Shader { get; } = shader ?? throw new ArgumentNullException(nameof(shader));

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public void SetColor(string name, Color value) => _colors[name] = value;
    public Color GetColor(string name) => _colors.GetValueOrDefault(name);
    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name);
}

/// <summary>
/// The sprite flash: a UI image with a material of this shader is drawn with "_FlashColor" mixed
/// over its pixels by "_FlashAmount" (0 none, 1 the flat colour keeping the sprite's alpha).
/// </summary>
public static class TintShader
{
    public const string Name = "ZU4/Sprites Default Tint", AmountProperty = "_FlashAmount", ColorProperty = "_FlashColor";

    /// <summary>One pixel's colour under the flash: what the backends draw.</summary>
    public static Color Apply(Color pixel, float amount, Color flash)
    {
        float k = Math.Clamp(amount, 0f, 1f);
        return new Color(pixel.R + (flash.R - pixel.R) * k, pixel.G + (flash.G - pixel.G) * k, pixel.B + (flash.B - pixel.B) * k, pixel.A);
    }
}
