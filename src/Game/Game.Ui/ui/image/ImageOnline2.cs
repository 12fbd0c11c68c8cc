/*
 * Runs a picture load as a routine: Load stores the callback, LoadRoutine polls an ImageCache
 * request frame by frame, waits for a worker decode where one is needed, and passes the texture to
 * LoadTexture before answering. The sprite, currentURL and callBack fields are the shared state.
 * currentURL is set when a picture arrives, so it names what is shown and not what is on its way.
 * Downloaded textures are released when they are replaced, while defaultTexture is kept for the
 * next fallback. The panel at the end feeds ImageDownload widgets instead.
 */
using System.Collections;
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.Ui.Image;

using Image = Matgo.Engine.Image;

/// <summary>
/// A web picture on an image element: a default texture until a picture arrives, the downloaded
/// texture as a sprite afterwards. A load with a callback answers exactly once: the texture on
/// success (also when the address is already shown), none on failure.
/// </summary>
public class ImageOnline2 : Behaviour
{
    public delegate void OnDownloadComplete(Texture? texture);

    public Sprite? sprite;
    public Image? image;
    public Texture? defaultTexture;
    public string currentURL = "";
    /// <summary>
    /// Set by SetTexture, even when that falls back to the default; it keeps Start from covering a
    /// picture that arrived before Start ran.
    /// </summary>
    public bool alreadyTexturLoaded;
    public OnDownloadComplete? callBack;

    protected override void Start()
    {
        image ??= SceneObject.GetComponent<Image>();
        if (!alreadyTexturLoaded && defaultTexture is not null)
        {
            sprite = MakeSprite(defaultTexture);
            if (image is not null) image.Sprite = sprite;
        }
        if (image is not null) image.Enabled = true;
    }

    private Image? Img => image ??= SceneObject.GetComponent<Image>();

    private static Sprite MakeSprite(Texture t) => new(t.Name, t);

    public void Load(string? url, OnDownloadComplete? callback)
    {
        // Answers within the call and starts no routine; a callback already waiting in callBack
        // stays there.
        if (callback is not null && url == currentURL && !string.IsNullOrEmpty(url))
        {
            callback(sprite?.Texture);
            return;
        }
        // A newer callback takes over: the one it replaces is told the load was given up.
        var replaced = callBack;
        callBack = callback;
        replaced?.Invoke(null);
        Load(url);
    }

    public virtual void Load(string? url)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        _routine = StartRoutine(LoadRoutine(url));
    }

    private Routine? _routine;

    /// <summary>Whether a picture is on its way to this widget (fetched or decoded on a worker).</summary>
    public bool IsLoading => _routine is { IsDone: false };

    public void Load(string name, string url)
    {
        // Joins folder and name with one slash: "a/b" and "c.png" give "a/b/c.png".
        if (!url.EndsWith('/')) url += "/";
        Load(url + name);
    }

    private IEnumerator LoadRoutine(string? url)
    {
        if (url == currentURL && !string.IsNullOrEmpty(url)) yield break;
        if (string.IsNullOrEmpty(url))
        {
            CleanTexture();
            yield break;
        }
        var request = new ImageCache(url, false);
        while (!request.isDone) yield return null;
        if (request.error is not null)
        {
            // sprite and currentURL keep their earlier values, so the previous picture stays and
            // the failed address can be tried again.
            if (Img is not null) Img.Sprite = sprite;
            request.Dispose();
            // The field is emptied before the call, so a callback that starts another load can
            // store its own without losing it here.
            var failed = callBack;
            callBack = null;
            failed?.Invoke(null);
            yield break;
        }
        if (request.DecodeAhead() is { } decoding)
            while (!decoding.IsCompleted) yield return null;
        // The texture is decoded from the request's bytes, so it must be read before Dispose drops
        // them.
        LoadTexture(request.texture, url);
        request.Dispose();
        var done = callBack;
        callBack = null;
        done?.Invoke(sprite?.Texture);
    }

    public virtual void LoadTexture(Texture? texture, string url)
    {
        if (texture is not null) texture.Smooth = true;
        // Must come before the next line, because CleanTexture resets currentURL to "".
        CleanTexture();
        currentURL = url ?? "";
        SetTexture(texture);
        if (defaultTexture is null && Img is not null) Img.Enabled = true;
        if (Img is not null) Img.Sprite = sprite;
    }

    private void SetTexture(Texture? texture)
    {
        alreadyTexturLoaded = true;
        if (texture is not null)
        {
            if (sprite is null || !ReferenceEquals(sprite.Texture, texture)) sprite = MakeSprite(texture);
            return;
        }
        if (defaultTexture is not null && (sprite is null || !ReferenceEquals(sprite.Texture, defaultTexture))) sprite = MakeSprite(defaultTexture);
    }

    public void CleanTexture()
    {
        if (sprite is not null)
        {
            var t = sprite.Texture;
            // A later fallback wraps defaultTexture again, so it must not be released here.
            if (!ReferenceEquals(t, defaultTexture)) t.Release();
            sprite = null;
            SetTexture(null);
            if (Img is not null) Img.Sprite = sprite;
            if (defaultTexture is null && Img is not null) Img.Enabled = false;
        }
        currentURL = "";
    }

    public Vector2 getImageSize() => Img is null || sprite is null ? Vector2.Zero : sprite.Rect.Size;

    protected override void OnDestroy()
    {
        // Routines stop first, so none can set a picture after the cleanup.
        StopAllRoutines();
        CleanTexture();
        var pending = callBack;
        callBack = null;
        pending?.Invoke(null);
    }
}

/// <summary>A debug panel that loads two sample pictures into a list of widgets.</summary>
public class uGUI_Image_Download : Behaviour
{
    public List<ImageDownload> ImageDownLoads = new();
    public string ImageHost = "";

    public void ImageDownload(string url)
    {
        foreach (var w in ImageDownLoads) w.Load(url, _ => { });
    }

    public void LoadSamples(bool logo, bool money)
    {
        // Trimming avoids a double slash. With both flags set, the second address replaces the
        // first, as ImageDownload.Load stops a running download.
        if (logo) ImageDownload(ImageHost.TrimEnd('/') + "/xvkr/upload/XVKR.png");
        if (money) ImageDownload(ImageHost.TrimEnd('/') + "/xvkr/upload/Money.png");
    }
}
