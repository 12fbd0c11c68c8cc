namespace Matgo.Engine;

/// <summary>What a backend does with render targets. The engine's default runs on the CPU.</summary>
public interface IRenderTargetBackend
{
    /// <summary>Makes the backend's copy of a new target, cleared to transparent.</summary>
    void Allocate(RenderTarget target);
    void Clear(RenderTarget target, Color color);
    /// <summary>Draws the commands of <paramref name="list"/> that fall in <paramref name="screenRegion"/> (screen pixels) over the whole target.</summary>
    void Draw(RenderTarget target, DrawList list, Rect screenRegion);
    /// <summary>Copies a target into another through a shader pass (no material: a plain scaled copy). The two may be the same target.</summary>
    void Blit(RenderTarget source, RenderTarget destination, Material? material, int pass);
    /// <summary>Copies a texture's pixels into a target, scaled to its size.</summary>
    void Blit(Texture source, RenderTarget destination);
    /// <summary>The target's pixels, top row first.</summary>
    ImageData Read(RenderTarget target);
    void Free(RenderTarget target);
}
