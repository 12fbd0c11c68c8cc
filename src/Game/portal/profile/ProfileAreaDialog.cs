using System.Collections;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Portal.Profile;

/// <summary>Fetches one level of the area list for the dialog: "" the districts, a district's serial its counties.</summary>
public delegate IEnumerator AreaDataLoader(string srl, ProfileAreaDialog dialog);

/// <summary>
/// The area dialog: the districts four to a row, then the counties of the chosen one; the chosen
/// area of each level is drawn on. Choosing a county, or a district that has none ("세종시"),
/// reports the area text and closes.
/// </summary>
public sealed class ProfileAreaDialog : QNDialog
{
    public const string NoCountyDistrict = "세종시";
    public const int ButtonsPerRow = 4;
    public const int ButtonFontSize = 18;
    public static readonly Color OffTextColor = Color.Gray;
    public static readonly Color OnTextColor = Color.Black;

    public Texture? okButton, backButton, profileAreaBackground, profileAreaOnButton, profileAreaOffButton;
    public int step;
    public OrderedDictionary<string, string> firstAreaMap = new(StringComparer.Ordinal);
    public OrderedDictionary<string, string> secondAreaMap = new(StringComparer.Ordinal);
    public string myFirstAreaSrl = "", myFirstAreaName = "", mySecondAreaSrl = "";
    public string? mySecondAreaName;
    public AreaDataLoader? areaDataLoader;

    private ProfileScrollView? _scroll;

    public bool isDestory { get => isDestroy; set => isDestroy = value; }

    public AreaDataLoader? DateLoader { get => areaDataLoader; set => areaDataLoader = value; }

    protected override string BackgroundName => "qn_profileArea_bg";
    protected override Texture? Background => profileAreaBackground;

    protected override void LoadTextures()
    {
        base.LoadTextures();
        okButton = ProfileTextures.Load(okButton, "qn_ok_btn");
        backButton = ProfileTextures.Load(backButton, "qn_profile_back");
        profileAreaBackground = ProfileTextures.Load(profileAreaBackground, BackgroundName);
        profileAreaOnButton = ProfileTextures.Load(profileAreaOnButton, "qn_btn_profileArea_on");
        profileAreaOffButton = ProfileTextures.Load(profileAreaOffButton, "qn_btn_profileArea_off");
    }

    // The start runs once for the dialog's life: a dialog opened again keeps its lists and level.
    protected override void Start()
    {
        step = 0;
        firstAreaMap.Clear();
        secondAreaMap.Clear();
        if (areaDataLoader is not null) StartRoutine(areaDataLoader("", this));
        Redraw();
    }

    public void init(string? firstAreaSrl, string? secondAreaSrl, QNEventHandler? handler)
    {
        EnsureTextures();
        myFirstAreaSrl = firstAreaSrl ?? "";
        mySecondAreaSrl = secondAreaSrl ?? "";
        callback = handler;
        Reopen();
    }

    /// <summary>A fetched level: an empty srl replaces the districts, any other the counties.</summary>
    public void loadAreaData(string? srl, OrderedDictionary<string, string> areaMap)
    {
        var copy = new OrderedDictionary<string, string>(areaMap, StringComparer.Ordinal);
        if (string.IsNullOrEmpty(srl)) firstAreaMap = copy;
        else secondAreaMap = copy;
        Redraw();
    }

    /// <summary>The chosen area as JSON: district and county serials and names, "county_name" null without a county.</summary>
    public string myAreaData() => Json.Serialize(new JsonDictionary
    {
        ["district_srl"] = myFirstAreaSrl,
        ["district_name"] = myFirstAreaName,
        ["county_srl"] = mySecondAreaSrl,
        ["county_name"] = mySecondAreaName,
    });

    public void ChooseFirst(string name, string srl)
    {
        myFirstAreaSrl = srl;
        myFirstAreaName = name;
        if (name == NoCountyDistrict)
        {
            mySecondAreaSrl = "0";
            mySecondAreaName = null;
            callback?.Success?.Invoke(myAreaData());
            Close();
            return;
        }
        step = 1;
        Redraw();
        if (areaDataLoader is not null) StartRoutine(areaDataLoader(srl, this));
    }

    public void ChooseSecond(string name, string srl)
    {
        mySecondAreaSrl = srl;
        mySecondAreaName = name;
        Redraw();
        callback?.Success?.Invoke(myAreaData());
        Close();
    }

    public void Back()
    {
        step = 0;
        Redraw();
    }

    protected override void BuildContent(SceneObject frame, Vector2 size)
    {
        float top;
        if (step == 0)
        {
            top = CloseRow(frame, size, CancelAndClose);
        }
        else
        {
            var back = ProfileTextures.Size(backButton, "qn_profile_back");
            ImageButton("Back", frame.Transform, new Vector2(13, 9), backButton, "qn_profile_back", Back);
            top = MathF.Max(9 + back.Y, CloseRow(frame, size, CancelAndClose));
        }
        top += 40;
        var viewRect = new Rect(30, top, size.X - 30, MathF.Max(0, size.Y - top - 25));
        _scroll = new ProfileScrollView(frame.Transform, viewRect, new Vector2(Frame.X, Frame.Y));
        _scroll.ContentHeight = Grid(_scroll.Content, step == 0 ? firstAreaMap : secondAreaMap, step == 0 ? myFirstAreaSrl : mySecondAreaSrl,
            step == 0 ? ChooseFirst : ChooseSecond);
    }

    protected override void AfterLayout() => _scroll?.Apply();

    // Four to a row, the last row holding the rest; margins 6 at the sides, 4 above and 30 below; a space of 30 after.
    private float Grid(Transform content, OrderedDictionary<string, string> map, string chosenSrl, Action<string, string> press)
    {
        float x = 6, y = 4, rowHeight = 0, bottom = 0;
        int i = 0;
        foreach (var (name, srl) in map)
        {
            if (i > 0 && i % ButtonsPerRow == 0)
            {
                x = 6;
                y += rowHeight + 30;
                rowHeight = 0;
            }
            var on = srl == chosenSrl;
            var (texture, resource) = on ? (profileAreaOnButton, "qn_btn_profileArea_on") : (profileAreaOffButton, "qn_btn_profileArea_off");
            var (areaName, areaSrl) = (name, srl);
            var node = ImageButton("Area" + i, content, new Vector2(x, y), texture, resource, () => press(areaName, areaSrl));
            var label = UiBuild.Stretched("Label", node.Transform);
            label.RectTransform!.OffsetMin = new Vector2(5, 10);
            label.RectTransform.OffsetMax = new Vector2(-5, -10);
            UiBuild.Label(label, name, ProfileTextures.FontSize(ButtonFontSize), on ? OnTextColor : OffTextColor);
            var s = node.RectTransform!.SizeDelta;
            x += s.X + 6;
            rowHeight = MathF.Max(rowHeight, s.Y);
            bottom = y + rowHeight;
            i++;
        }
        return bottom + (i > 0 ? 30 : 0) + 30;
    }
}
