using System.Numerics;
using System.Text;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace Matgo.Engine.Raylib;

/// <summary>
/// The GPU side of the engine's tint shader ("ZU4/Sprites Default Tint"): mixes the flash colour
/// over a sprite's pixels by the flash amount, keeping the sprite's alpha. Loaded on first use.
/// </summary>
internal sealed unsafe class TintShaderProgram : IDisposable
{
    private const string Source = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float _FlashAmount;
        uniform vec4 _FlashColor;
        out vec4 finalColor;
        void main() {
          vec4 c = texture(texture0, fragTexCoord) * fragColor;
          finalColor = vec4(mix(c.rgb, _FlashColor.rgb, clamp(_FlashAmount, 0.0, 1.0)), c.a);
        }
        """;

    private RlShader shader;
    private int amountAt, colorAt;
    private bool loaded;

    /// <summary>Draws with the flash; the caller draws between <see cref="Begin"/> and <see cref="End"/>.</summary>
    public void Begin(float amount, Color flash)
    {
        if (!loaded) Load();
        Raylib_cs.Raylib.BeginShaderMode(shader);
        Raylib_cs.Raylib.SetShaderValue(shader, amountAt, amount, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(shader, colorAt, new Vector4(flash.R, flash.G, flash.B, flash.A), ShaderUniformDataType.Vec4);
    }

    public static void End() => Raylib_cs.Raylib.EndShaderMode();

    private void Load()
    {
        loaded = true;
        var fs = Encoding.UTF8.GetBytes(Source + "\0");
        // No vertex source: Raylib's default vertex shader.
        fixed (byte* p = fs) shader = Raylib_cs.Raylib.LoadShaderFromMemory((sbyte*)null, (sbyte*)p);
        amountAt = Raylib_cs.Raylib.GetShaderLocation(shader, TintShader.AmountProperty);
        colorAt = Raylib_cs.Raylib.GetShaderLocation(shader, TintShader.ColorProperty);
    }

    public void Dispose()
    {
        if (loaded && shader.Id != 0) Raylib_cs.Raylib.UnloadShader(shader);
        loaded = false;
    }
}
