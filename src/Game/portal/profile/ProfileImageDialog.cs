/*
 * Shows a scrolling grid of downloaded profile pictures and reports the address of the one tapped.
 * init restarts the Download routine, which adds each usable picture to emoticonImgs and asks for
 * a redraw, so the grid grows as pictures arrive. On a rebuild BuildContent lays out the close
 * row, the guide and a new scroll view filled by Grid; AfterLayout then positions that view.
 * OnPass feeds the delayed touch flag that the grid's listeners consult before calling Choose.
 */
using System.Collections;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Portal.Profile;

/// <summary>
/// The image dialog: the listed pictures, fetched one after another and shown 80 × 80, seven to
/// a row; a quick tap on one reports its address and closes. A picture that cannot be fetched is
/// left out, and every shown one keeps the address it came from.
/// </summary>
public sealed class ProfileImageDialog : QNDialog
{
    public const int ImagesPerRow = 7;
    public const int ImageSide = 80;
    public const float GuideRatio = 0.965f;
    private const float CellSpacing = 4, CellPaddingY = 5;

    public Texture? profileBackground, guideTextImage;
    public List<string> emoticonUrls = new();
    /// <summary>
    /// Indexes here part from those of emoticonUrls once a picture is skipped: if the second of
    /// three fails, index 1 holds the third. Choose therefore takes the address from this list.
    /// </summary>
    public List<(Texture Image, string Url)> emoticonImgs = new();
    /// <summary>
    /// -1 means nothing is chosen yet; only then does OnPass record touches and BuildContent fill
    /// the grid.
    /// </summary>
    public int selectedProfileImg = -1;
    public string myProfileImageUrl = "";

    private Routine? _downloads;
    private ProfileScrollView? _scroll;

    protected override string BackgroundName => "qn_profile_bg";
    protected override Texture? Background => profileBackground;

    protected override void LoadTextures()
    {
        base.LoadTextures();
        profileBackground = ProfileTextures.Load(profileBackground, BackgroundName);
        guideTextImage = ProfileTextures.Load(guideTextImage, "qn_profile_image_guide");
    }

    protected override void Start() => selectedProfileImg = -1;

    /// <summary>Keeps the addresses and the handler and starts fetching the pictures.</summary>
    public void init(IEnumerable<string>? urls, QNEventHandler? handler)
    {
        EnsureTextures();
        emoticonUrls = urls?.ToList() ?? new List<string>();
        callback = handler;
        selectedProfileImg = -1;
        myProfileImageUrl = "";
        emoticonImgs = new List<(Texture, string)>();
        // The earlier run must stop first, or it would go on adding its pictures to the new list.
        if (_downloads is not null) StopRoutine(_downloads);
        // The routine gets a copy, since changing the public list during its foreach would throw.
        _downloads = StartRoutine(Download(emoticonUrls.ToList()));
        Reopen();
    }

    private IEnumerator Download(List<string> urls)
    {
        foreach (var url in urls)
        {
            var www = new CachedWWW(url, ignoreCache: true);
            while (!www.isDone) yield return null;
            var texture = www.error is null ? www.texture : null;
            if (texture is null)
            {
                AppLog.Warning("profile image skipped: " + (www.error ?? "not a picture"));
                continue;
            }
            emoticonImgs.Add((Resized(texture, ImageSide, ImageSide), url));
            Redraw();
        }
    }

    /// <summary>Chooses the shown picture at the index, as a quick tap on it does.</summary>
    public void Choose(int index)
    {
        if (index < 0 || index >= emoticonImgs.Count) return;
        selectedProfileImg = index;
        myProfileImageUrl = emoticonImgs[index].Url;
        callback?.Success?.Invoke(myProfileImageUrl);
        Close();
    }

    protected override void OnPass()
    {
        // Loaded again on every pass while one is still missing.
        if (closeButton is null || profileBackground is null || guideTextImage is null) LoadTextures();
        // The value counts only 0.1 s after it is set, which tells a tap from a hold. Pressed at
        // 1.00 s and released at 1.06 s, the flag still reads false and the tap chooses; released
        // at 1.30 s it reads true, so a long press or a slow drag chooses nothing.
        if (selectedProfileImg < 0 && emoticonImgs.Count > 0) QNGUIHelper.isTouching = Input.GetMouseButton(0);
    }

    protected override void BuildContent(SceneObject frame, Vector2 size)
    {
        var top = CloseRow(frame, size, CancelAndClose) + 7 + 15;
        var guide = ProfileTextures.Size(guideTextImage, "qn_profile_image_guide");
        // The guide is shrunk and truncated to whole pixels: 560 × 60 becomes 540 × 57.
        var (gw, gh) = QNGUIHelper.ImageSize((int)guide.X, (int)guide.Y, GuideRatio);
        // The column starts after a space of 20 and keeps as much clear of the panel's right rim.
        var columnWidth = size.X - 40;
        var guideNode = Node("Guide", frame.Transform, new Rect(20 + (columnWidth - gw) / 2, top, gw, gh));
        ProfileTextures.Show(guideNode, guideTextImage, raycast: false);
        top += gh + 15;
        // The view takes what is left above a bottom margin of 15; the floor of 0 keeps a short
        // panel from giving a negative height.
        var viewRect = new Rect(20, top, columnWidth, MathF.Max(0, size.Y - top - 15));
        _scroll = new ProfileScrollView(frame.Transform, viewRect, new Vector2(Frame.X, Frame.Y));
        // A height of 0 also makes ClampScroll return the shared offset to the top.
        _scroll.ContentHeight = selectedProfileImg < 0 ? Grid(_scroll.Content, columnWidth) : 0;
    }

    protected override void AfterLayout() => _scroll?.Apply();

    private float Grid(Transform content, float width)
    {
        if (emoticonImgs.Count == 0) return 0;
        var (iw, ih) = QNResizeUtil.ProfileResourceSize(ImageSide, ImageSide, Screen.Height);
        // Seven cells share the width left by six gaps: at 620 wide, (620 - 24) / 7 is about 85.1.
        var cellWidth = (width - CellSpacing * (ImagesPerRow - 1)) / ImagesPerRow;
        var cellHeight = ih + 2 * CellPaddingY;
        for (int i = 0; i < emoticonImgs.Count; i++)
        {
            // Each listener needs its own copy; capturing i itself would leave them all with its
            // final value, which Choose rejects.
            int index = i;
            var cell = Node("Image" + i, content, new Rect(i % ImagesPerRow * (cellWidth + CellSpacing), i / ImagesPerRow * (cellHeight + CellSpacing), cellWidth, cellHeight));
            var face = cell.AddComponent<Image>();
            face.Color = Color.White.WithAlpha(0.35f);
            var button = cell.AddComponent<Button>();
            button.TargetGraphic = face;
            button.OnClick.AddListener(() =>
            {
                if (QNGUIHelper.GridChoice(selectedProfileImg, index) is { } chosen) Choose(chosen);
            });
            var picture = UiBuild.Centered("Picture", cell.Transform, Vector2.Zero, new Vector2(iw, ih));
            var raw = picture.AddComponent<RawImage>();
            raw.Texture = emoticonImgs[i].Image;
            raw.RaycastTarget = false;
        }
        // Rounds up to full rows: 8 pictures give (8 + 6) / 7 = 2 rows with one gap between them.
        int rows = (emoticonImgs.Count + ImagesPerRow - 1) / ImagesPerRow;
        return rows * cellHeight + (rows - 1) * CellSpacing;
    }

    /// <summary>The picture resized to the size, sampled bilinearly.</summary>
    public static Texture Resized(Texture source, int width, int height)
    {
        var src = source.Pixels;
        // A picture already at the size is returned as the same object, not a copy.
        if (src.Width == width && src.Height == height) return source;
        var dst = new ImageData(width, height);
        var from = src.Rgba;
        var to = dst.Rgba;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            // Maps pixel centres: from 160 to 80 wide, x = 0 lands on 0.5, halfway between source
            // pixels 0 and 1. When enlarging, the clamp holds edge positions inside the source.
            float sx = Math.Clamp((x + 0.5f) * src.Width / width - 0.5f, 0, src.Width - 1);
            float sy = Math.Clamp((y + 0.5f) * src.Height / height - 0.5f, 0, src.Height - 1);
            // The right and lower neighbours stop at the last column and row, so the reads below
            // stay within the source array.
            int x0 = (int)sx, y0 = (int)sy, x1 = Math.Min(x0 + 1, src.Width - 1), y1 = Math.Min(y0 + 1, src.Height - 1);
            float fx = sx - x0, fy = sy - y0;
            for (int c = 0; c < 4; c++)
            {
                float a = from[(y0 * src.Width + x0) * 4 + c], b = from[(y0 * src.Width + x1) * 4 + c];
                float d = from[(y1 * src.Width + x0) * 4 + c], e = from[(y1 * src.Width + x1) * 4 + c];
                // Blends along x in both rows, then between the rows by fy.
                float v = (a + (b - a) * fx) * (1 - fy) + (d + (e - d) * fx) * fy;
                to[(y * width + x) * 4 + c] = (byte)Math.Clamp(MathF.Round(v), 0, 255);
            }
        }
        return new Texture(source.Name, dst);
    }
}
