/*
 * Requests the received invitations when the popup starts and draws them through a pooled list
 * whose rows ask the popup for their data. Start binds the list and sends the request;
 * OnIncomingList checks the answer and stores friendInvList, the state that the drawing reads.
 * UpdateView then shows either the list or the notice, and the list comes back through UpdateCell
 * for each row it fills. The static builders make the popup and its rows in code, and
 * RegisterTemplates ties them to the paths that the prefab properties name.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Portal;
using Matgo.Game.Ui.Image;
using Matgo.Game.Ui.Popup;

namespace Matgo.Game.OutGame.Friend;

/// <summary>
/// The invitations the player received: one row per inviter (picture and nickname), or the notice
/// when there are none. An answer that does not read, or reads as a failure, goes back to the lobby with KS001.
/// </summary>
public sealed class FriendInvitationPopup : Popup
{
    public const string Path = FriendPopupList_0.Folder + "FriendInvitationPopup";
    public const string IncomingListPath = "/contact/invitations/incoming/list";
    public const string Title = "받은 초대", NoneText = "받은 초대가 없습니다.";
    public const string DayMaxPath = FriendPopupList_0.Folder + "DayMaxInviteOver";

    public static PopupPrefab popupPrefab => new(Path, ePOPUP_TYPE.LOCAL_NORMAL);
    public static PopupPrefab DayMaxInviteOverPopup => new(DayMaxPath, ePOPUP_TYPE.LOCAL_NORMAL);

    public FriendInvitationPopupList? friendList;
    public SceneObject? friendNoneObj;
    public JsonList? friendInvList;
    public QNHandle qnHandle = new();

    public int friendCount => friendInvList?.Count ?? 0;
    /// <summary>
    /// True for an answered but empty list too, where friendCount is 0; false before the answer or
    /// when the answer held no list.
    /// </summary>
    public bool hasList => friendInvList != null;

    protected override void Start()
    {
        base.Start();
        if (friendList != null)
        {
            // Set before Init, because the list forwards UpdateCell through this reference and
            // skips the row while it is null.
            friendList.popup = this;
            friendList.Init(0);
        }
        friendInvList = null;
        qnHandle.ReqRequest(IncomingListPath, "", QNHandle.eQN_REQUEST_METHOD.GET, true, OnIncomingList);
    }

    public void OnIncomingList(string json, bool success)
    {
        // The answer can arrive after the popup has closed, and its objects must not be touched
        // then.
        if (!IsAlive) return;
        var doc = success ? Json.Deserialize(json) : null;
        // The doc! below relies on a failed assertion not returning here. A good answer without
        // "value" or "list" leaves friendInvList null, which counts as 0 and shows the notice.
        GlobalPopup_0.AssertToChannel(doc != null && ResultCode(doc) == 0, "KS001", "received invitations");
        friendInvList = doc!.GetDictionary("value")?.GetList("list");
        UpdateView();
    }

    /// <summary>The answer's "result_code", at the top or in its value; 0 when it gives none.</summary>
    private static long ResultCode(JsonDictionary doc)
    {
        // A code at the top wins, and the one in value is then not read. The code may be a number
        // or text: "0" parses to 0 and passes, while "12" gives 12 and "abc" gives -1, which both
        // fail the caller's test for 0.
        var holder = doc.HasKey("result_code") ? doc : doc.GetDictionary("value");
        if (holder == null || !holder.HasKey("result_code")) return 0;
        return holder["result_code"] switch
        {
            long n => n,
            string s when long.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) => n,
            _ => -1,
        };
    }

    private void UpdateView()
    {
        // The list and the notice are centred on the same spot, so exactly one of them is active.
        var empty = friendCount == 0;
        friendNoneObj?.SetActive(empty);
        friendList?.SceneObject.SetActive(!empty);
        if (!empty) friendList?.UpdateCount(friendCount, true);
    }

    public void UpdateCell(int index, FriendSelectItem cell)
    {
        // An index outside the list, or a null entry, hides the row: with 3 invitations, index 3
        // is hidden. Rows are reused, so a valid index has to switch the row on again.
        if (friendInvList == null || index < 0 || index >= friendInvList.Count || friendInvList[index] is not { } e)
        {
            cell.SceneObject.SetActive(false);
            return;
        }
        cell.SceneObject.SetActive(true);
        cell.SetItem(index, e.GetString("profile_img_url"), e.GetString("nickname"), eITEM_STATE.NORMAL, null);
    }

    public static void RegisterTemplates()
    {
        Resources.RegisterTemplate(Path, Build);
        // The {0} is the place of the day's limit, which ShowDayMaxInvitePopupIf passes on when it
        // has this popup opened.
        BasicPopupTemplates.Register(DayMaxPath, "친구 초대",
            ["오늘은 초대를 모두 보냈습니다.", "친구 초대는 하루에 {0}번까지 할 수 있습니다.", "내일 다시 초대해 주세요."], BasicPopupTemplates.Ok);
    }

    /// <summary>
    /// Used for the list's cells and for the row itself, so the two stay equal. The list's height
    /// of 440 holds five whole rows (5 × 84 = 420).
    /// </summary>
    private static readonly Vector2 RowSize = new(640, 84);

    public static SceneObject Build()
    {
        var root = FriendUi.Frame<FriendInvitationPopup>("FriendInvitationPopup", new Vector2(760, 600), Title, out var p);
        var t = root.Transform;
        var list = FriendUi.GridList<FriendInvitationPopupList, FriendSelectItem>(t, "FriendList", new Vector2(0, -30), new Vector2(RowSize.X, 440), RowSize,
            "FriendInvitationRow", BuildRow, 6);
        p.friendList = list;
        p.friendNoneObj = UiBuild.Centered("FriendNone", t, new Vector2(0, -30), new Vector2(640, 200));
        FriendUi.Text(p.friendNoneObj.Transform, "Text", NoneText, Vector2.Zero, new Vector2(640, 80), 28, FriendUi.Dim);
        // Hidden until UpdateView has an answer, so the notice does not claim an empty list while
        // the request is running.
        p.friendNoneObj.SetActive(false);
        return root;
    }

    public static SceneObject BuildRow()
    {
        var o = new SceneObject("FriendSelectItem", ui: true);
        o.RectTransform!.SizeDelta = RowSize;
        UiBuild.Img(o, PopupSprites.ButtonFace('d', false), sliced: true, raycast: true);
        var item = o.AddComponent<FriendSelectItem>();
        var picture = UiBuild.Centered("Picture", o.Transform, new Vector2(-270, 0), new Vector2(64, 64));
        UiBuild.Img(picture, ChannelSprites.Portrait());
        item.profileImage = picture.AddComponent<ImageOnline2>();
        item.NickName = UiBuild.Label(UiBuild.Centered("NickName", o.Transform, new Vector2(-20, 0), new Vector2(400, 40)), "", 26, FriendUi.Ink, TextAnchor.MiddleLeft);
        UiBuild.Label(UiBuild.Centered("From", o.Transform, new Vector2(230, 0), new Vector2(160, 36)), "님의 초대", 22, Color.White);
        return o;
    }
}

/// <summary>The received invitations' pooled rows.</summary>
public sealed class FriendInvitationPopupList : QTLTableViewVH<FriendSelectItem>
{
    public FriendInvitationPopup? popup;

    public override void UpdateCell(int index, FriendSelectItem cell) => popup?.UpdateCell(index, cell);

    public override void UpdateCellPart(int index, FriendSelectItem cell) { }
}
