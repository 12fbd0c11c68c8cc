using System.Collections;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.InGame.Mission;

using Image = Matgo.Engine.Image;

/// <summary>
/// A stamp picture from the content host, shown whole or as one quarter. The text to load is a full
/// address or a stamp number; the callback hears once when the load ends, also after a failure (the
/// picture released first).
/// </summary>
public sealed class PostImageDownLoader : Behaviour
{
    public enum eSTAMP_PIECE { T1 = 0, T2 = 1, B1 = 2, B2 = 3 }

    public Sprite? sprite;
    public Image? image;
    public SceneObject? LoadingMsg;
    public Texture? defaultTexture;
    public string currentURL = "";
    public Action? callBack;
    public bool ignoreCache;
    public eSTAMP_PIECE piece;
    public bool postComplete;

    /// <summary>A quarter measured from the bottom-left corner: (x, y, width, height), halves in whole pixels.</summary>
    public static Rect PieceRect(int width, int height, eSTAMP_PIECE piece)
    {
        int w = width / 2, h = height / 2;
        return piece switch
        {
            eSTAMP_PIECE.T1 => new Rect(0, h, w, h),
            eSTAMP_PIECE.T2 => new Rect(w, h, w, h),
            eSTAMP_PIECE.B1 => new Rect(0, 0, w, h),
            _ => new Rect(w, 0, w, h),
        };
    }

    /// <summary>The quarter as a sprite; the engine counts rows from the top.</summary>
    public static Sprite Quarter(Texture texture, eSTAMP_PIECE piece)
    {
        var r = PieceRect(texture.Width, texture.Height, piece);
        return new Sprite("stamp_" + piece, texture, new Rect(r.X, texture.Height - r.Y - r.Height, r.Width, r.Height));
    }

    /// <summary>The stamp pictures' folder on the content host.</summary>
    public const string StampFolder = "/qjy/xvkr/stamp/";
    public const int StampNameLimit = 16;

    /// <summary>A stamp's identity is decimal text: only such a name may become part of an address.</summary>
    public static bool IsStampName(string name) => name.Length is > 0 and <= StampNameLimit && !name.AsSpan().ContainsAnyExcept(AsciiDigits);

    private static readonly System.Buffers.SearchValues<char> AsciiDigits = System.Buffers.SearchValues.Create("0123456789");

    /// <summary>The whole stamp's picture on the content host; none without a host.</summary>
    public static string StampUrl(long stampId)
    {
        var host = QTL_Environment_0.Instance.GetWebHost().TrimEnd('/');
        return host.Length == 0 ? "" : host + StampFolder + stampId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";
    }

    /// <summary>A full web address stays as it is; a stamp number becomes its picture's address; anything else none.</summary>
    public static string AddressOf(string text) =>
        text.StartsWith("https://", StringComparison.OrdinalIgnoreCase) || text.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
            ? text
            : IsStampName(text) && long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id) ? StampUrl(id) : "";

    private ImageCache? request;

    public void StartDownload(string url, Action? vCallback, bool vIgnoreCache)
    {
        image ??= SceneObject.GetComponent<Image>();
        if (defaultTexture != null) sprite = new Sprite("default", defaultTexture);
        StopAllRoutines();
        Release();
        callBack = null;
        if (LoadingMsg != null)
        {
            LoadingMsg.SetActive(true);
            image?.SceneObject.SetActive(false);
        }
        var address = string.IsNullOrEmpty(url) ? "" : AddressOf(url);
        if (address.Length == 0)
        {
            vCallback?.Invoke();
            return;
        }
        callBack = vCallback;
        ignoreCache = vIgnoreCache;
        currentURL = address;
        StartRoutine(Download());
    }

    /// <summary>Loads <see cref="currentURL"/>; the request is released however the routine ends.</summary>
    public IEnumerator Download()
    {
        var pending = request = new ImageCache(currentURL, ignoreCache);
        try
        {
            while (!pending.isDone) yield return null;
            currentURL = "";
            if (pending.error != null || pending.texture is not { } texture)
            {
                CleanTexture();
                Finish();
            }
            else AfterDownLoad(texture);
        }
        finally
        {
            // A callback may have started the next download already.
            pending.Dispose();
            if (ReferenceEquals(request, pending)) request = null;
        }
    }

    // Routines stopped from outside never reach their finally: whoever stops one releases its request.
    private void Release()
    {
        request?.Dispose();
        request = null;
    }

    // A deactivated object's routines stop with it.
    protected override void OnDisable()
    {
        if (!SceneObject.ActiveInHierarchy) Release();
    }

    protected override void OnDestroy() => Release();

    public void AfterDownLoad(Texture texture)
    {
        CleanTexture();
        SetTexture(texture);
        LoadingMsg?.SetActive(false);
        Finish();
    }

    private void Finish()
    {
        var done = callBack;
        callBack = null;
        done?.Invoke();
    }

    public void SetTexture(Texture? t)
    {
        if (t == null)
        {
            if (defaultTexture != null && !ReferenceEquals(sprite?.Texture, defaultTexture)) sprite = new Sprite("default", defaultTexture);
        }
        else if (!ReferenceEquals(sprite?.Texture, t)) sprite = postComplete ? new Sprite("stamp", t) : Quarter(t, piece);
        if (image != null) image.Sprite = sprite;
    }

    public void CleanTexture()
    {
        if (sprite != null && !ReferenceEquals(sprite.Texture, defaultTexture))
            sprite = defaultTexture != null ? new Sprite("default", defaultTexture) : null;
        if (image != null) image.Sprite = sprite;
        currentURL = "";
    }
}
