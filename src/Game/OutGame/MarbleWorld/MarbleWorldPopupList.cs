/*
 * Opens the marble world's popups by id and makes their templates known. RegisterTemplates runs
 * from MarbleWorldLayout.Register, before a popup can be opened; the scene's builder then adds
 * this component and sets its world. Cells and the scene reach it through Instance, which Awake
 * fills and OnDestroy releases.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>The marble world's popups: the marble shortage, the fortune share and its completion.</summary>
public sealed class MarbleWorldPopupList : PopupList
{
    /// <summary>The marble world's state of this lobby visit, handed by the scene's builder.</summary>
    public MarbleWorldShared world = null!;

    /// <summary>
    /// The same path names the popup record and its registered template, so both build it from this
    /// constant.
    /// </summary>
    public const string Folder = "MarbleWorldPopup/";
    public const string LackMarbleText = "구슬이 부족합니다.";

    public PopupPrefab? lackMarblePopup = new(Folder + "LackMarble", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab? fortuneSharePopup = new(FortuneShareLayout.SharePath, ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab? fortuneShareCompletePopup = new(FortuneShareLayout.CompletePath, ePOPUP_TYPE.LOCAL_NORMAL);

    private static readonly ProcessSlot<MarbleWorldPopupList> s_slot = new();

    /// <summary>
    /// May be null while no list is held, so callers use it with a null check.
    /// </summary>
    public static MarbleWorldPopupList? Instance => s_slot.Value;

    protected override void Awake() => s_slot.Hold(this);

    protected override void OnDestroy()
    {
        s_slot.Release(this);
    }

    /// <summary>Opens the popup of an id; an unknown id or a record not set opens nothing.</summary>
    public Popup? OpenPopup(eMARBLE_WORLD_POPUP_ID id)
    {
        var record = id switch
        {
            eMARBLE_WORLD_POPUP_ID.LACK_MARBLE => lackMarblePopup,
            eMARBLE_WORLD_POPUP_ID.FORTUNE_SHARE => fortuneSharePopup,
            eMARBLE_WORLD_POPUP_ID.FORTUNE_SHARE_COMPLETE => fortuneShareCompletePopup,
            _ => null,
        };
        // The records are nullable fields, so clearing one turns its popup off without an error.
        if (record == null) return null;
        var popup = OpenPopup<Popup>(record);
        popup?.SetPopup((_, _) => true, null);
        // The share popup's world is set after the popup has been opened, so code that runs during
        // its opening cannot count on it yet.
        if (popup?.GetComponent<FortuneSharePopup>() is { } share) share.world = world;
        return popup;
    }

    public static void RegisterTemplates()
    {
        FortuneShareLayout.Register();
        // The form is built when the template is used, not at registration.
        Resources.RegisterTemplate(Folder + "LackMarble", () =>
        {
            var o = new SceneObject("LackMarble", ui: true);
            var f = o.AddComponent<BasicPopupForm>();
            (f.title, f.messageLine_1st, f.messageLine_2nd) = ("구슬 부족", LackMarbleText, "게임에서 이기면 구슬을 모을 수 있습니다.");
            (f.buttonType_0, f.buttonLabel_0) = (POPUP_BUTTON_TYPE.OK, "확인");
            return o;
        });
    }
}
