namespace Matgo.Engine;

/// <summary>Drawing into render targets on the current host's backend.</summary>
public static class Graphics
{
    /// <summary>Draws a whole frame's draw list (screen size) over the whole target.</summary>
    public static void DrawInto(RenderTarget target, DrawList list)
    {
        var host = EngineHost.Current;
        DrawInto(target, list, new Rect(0, 0, host.ScreenWidth, host.ScreenHeight));
    }

    /// <summary>Draws the part of a draw list inside a screen rectangle over the whole target.</summary>
    public static void DrawInto(RenderTarget target, DrawList list, Rect screenRegion)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (screenRegion.Width <= 0 || screenRegion.Height <= 0) return;
        target.Live().Draw(target, list, screenRegion);
    }

    /// <summary>
    /// Draws the screen as the object tree stands now, outside the frame's own drawing (a camera
    /// rendered once by hand), over the whole target.
    /// </summary>
    public static void RenderScreen(RenderTarget target)
    {
        // One list for every capture of the host's screen: a new one is two buffers of a thousand
        // commands, on the large-object heap, for each screen that captures the one behind it.
        var host = EngineHost.Current;
        var list = UiSystem.For(host).CaptureList;
        list.Clear();
        UiStage.BuildDrawList(host, list);
        DrawInto(target, list);
        // The kept list holds no picture or text of the captured screen.
        list.Forget();
    }

    /// <summary>Draws what the camera's viewport shows of a draw list over the whole target.</summary>
    public static void DrawCamera(RenderTarget target, DrawList list, Camera camera) => DrawInto(target, list, camera.PixelRect);

    public static void Clear(RenderTarget target, Color color) => target.Live().Clear(target, color);

    /// <summary>A plain copy, scaled to the destination's size.</summary>
    public static void Blit(RenderTarget source, RenderTarget destination) => Blit(source, destination, null, 0);

    /// <summary>Copies through the material's shader pass (0 or no material: a plain copy). Source and destination may be one target.</summary>
    public static void Blit(RenderTarget source, RenderTarget destination, Material? material, int pass)
    {
        if (material is { } m && (pass < 0 || pass > m.Shader.PassCount))
            throw new ArgumentOutOfRangeException(nameof(pass), $"{m.Shader.Name} has passes 1 to {m.Shader.PassCount}");
        source.Live();
        destination.Live().Blit(source, destination, pass == 0 ? null : material, pass);
    }

    /// <summary>Copies a texture's pixels into a target, scaled to its size.</summary>
    public static void Blit(Texture source, RenderTarget destination) => destination.Live().Blit(source, destination);

    /// <summary>The target's pixels, top row first.</summary>
    public static ImageData ReadPixels(RenderTarget target) => target.Live().Read(target);

    /// <summary>Reads the target back into a texture (its pixels replaced, its version bumped).</summary>
    public static void ReadPixels(RenderTarget target, Texture into) => into.Update(ReadPixels(target));
}
