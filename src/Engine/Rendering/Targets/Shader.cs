namespace Matgo.Engine;

/// <summary>
/// A named set of numbered passes that copies one picture into another (pass 0 is a plain copy).
/// The engine knows its built-in shaders by name; each backend carries their passes.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> BuiltIn = new(StringComparer.Ordinal)
    {
        [BlurShader.Name] = new Shader(BlurShader.Name, BlurShader.PassCount),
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

    public Shader Shader { get; } = shader ?? throw new ArgumentNullException(nameof(shader));

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public bool HasProperty(string name) => _floats.ContainsKey(name);
}
