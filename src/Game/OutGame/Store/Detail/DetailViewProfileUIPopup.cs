using Matgo.Engine;

namespace Matgo.Game.OutGame.Store.Detail;

/// <summary>
/// The detail popup of a profile-effect goods: the effect plays on the player's picture in the
/// store's preview layer, inside a sample frame, with buttons for its greeting and fever motions.
/// The effect address comes from the goods list: "res://" and the effect code.
/// </summary>
public class DetailViewProfileUIPopup_0 : Behaviour, IPurchaseOpenedPopup
{
    public const string DETAIL_PLAY_EFFECT_PREFIX = "res";

    public enum eSETPOPUP_PARAM { GOODS_EFFECT_CODE = 0, GOODS_NAME = 1, GOODS_DESCR0 = 2, GOODS_DESCR1 = 3, GOODS_DESIGN_TYPE = 4 }

    public Text? goodsName, goodsDescr_0, goodsDescr_1;
    public FrameBuilder? frameBuilder;
    /// <summary>The sample frame's picture, tinted by its design.</summary>
    public Image? frameImage;
    public string itemEffectCode = "";
    public PurchaseBase.eDESIGN_TYPE designType = PurchaseBase.eDESIGN_TYPE.NORMAL;

    public string GoodsName { set { if (goodsName != null) goodsName.Value = value; } }
    public string GoodsDescr_0 { set { if (goodsDescr_0 != null) goodsDescr_0.Value = value; } }
    public string GoodsDescr_1 { set { if (goodsDescr_1 != null) goodsDescr_1.Value = value; } }

    private BasePopup? Popup => SceneObject.GetComponent<BasePopup>();

    public virtual void SetPopup(Popup_0.OnPopupButtonClick? receiver, string[] texts)
    {
        Popup?.SetPopup(receiver, []);
        string At(eSETPOPUP_PARAM p) => (int)p < texts.Length ? texts[(int)p] ?? "" : "";
        itemEffectCode = At(eSETPOPUP_PARAM.GOODS_EFFECT_CODE);
        GoodsName = At(eSETPOPUP_PARAM.GOODS_NAME);
        GoodsDescr_0 = At(eSETPOPUP_PARAM.GOODS_DESCR0);
        GoodsDescr_1 = At(eSETPOPUP_PARAM.GOODS_DESCR1);
        designType = Enum.TryParse<PurchaseBase.eDESIGN_TYPE>(At(eSETPOPUP_PARAM.GOODS_DESIGN_TYPE), out var d) && Enum.IsDefined(d) ? d : PurchaseBase.eDESIGN_TYPE.NORMAL;
        var sample = SampleFrame(designType);
        frameBuilder?.Show(sample);
        if (frameImage != null) frameImage.Color = sample.frames[0].frameDesign == "purple" ? Color.FromBytes(156, 96, 210) : Color.FromBytes(104, 178, 236);
    }

    /// <summary>One step of frame 2, purple for the outlined looks and sky for the others.</summary>
    public static Definition.FrameInfo SampleFrame(PurchaseBase.eDESIGN_TYPE design)
    {
        var look = design is PurchaseBase.eDESIGN_TYPE.OUTLINE or PurchaseBase.eDESIGN_TYPE.OUTLINE_EFFECT ? "purple" : "sky";
        return new Definition.FrameInfo("default", [new Definition.FrameInfo.FrameStep(2, look, "")], null);
    }

    protected override void Start() => OpenDetailPlayUI();

    /// <summary>The effect address is checked: not empty, of the "res" scheme; the effect code is its host.</summary>
    public virtual void OpenDetailPlayUI()
    {
        if (itemEffectCode.Length == 0)
        {
            GlobalPopup_0.AssertToChannel(false, "SDP001", "효과 코드가 없음");
            return;
        }
        if (!Uri.TryCreate(itemEffectCode, UriKind.Absolute, out var uri) || uri.Scheme != DETAIL_PLAY_EFFECT_PREFIX || uri.Host.Length == 0)
        {
            GlobalPopup_0.AssertToChannel(false, "SDP002", "효과 코드 주소가 잘못됨");
            return;
        }
        OpenEffect(uri.Host);
    }

    protected virtual void OpenEffect(string effectCode) { }

    public virtual void CloseDetailPlayUI() { }

    protected override void OnDestroy() => CloseDetailPlayUI();
}

public sealed class DetailViewProfileUIPopup : DetailViewProfileUIPopup_0
{
    public const string PROFILE_ITEM_PREFIX = "prof_";

    public SceneObject? profileDetailButtonsSet;
    public StoreDetailPlayLayer? storeDetailPlayLayer;

    private StoreDetailPlayLayer? Layer => storeDetailPlayLayer ??= StoreDetailPlayLayer.Instance;

    protected override void OpenEffect(string effectCode)
    {
        if (!effectCode.Contains(PROFILE_ITEM_PREFIX, StringComparison.Ordinal))
        {
            GlobalPopup_0.AssertToChannel(false, "SDP003", "프로필 효과가 아님");
            return;
        }
        Layer?.OpenDetailPlayUI(eSTORE_DETAIL_PLAY_TYPE.PROFILE_ITEM, effectCode);
        profileDetailButtonsSet?.SetActive(true);
    }

    public void OBB_OnClickProfileGreetingMotionButton() => Layer?.ChangePlayEffectMotion(eSTORE_DETAIL_PLAY_MOTION_TYPE.MOTION_1);

    public void OBB_OnClickProfileFeverMotionButton() => Layer?.ChangePlayEffectMotion(eSTORE_DETAIL_PLAY_MOTION_TYPE.MOTION_3);

    public override void CloseDetailPlayUI()
    {
        if (storeDetailPlayLayer is { IsAlive: true } layer) layer.CloseLastDetailPlayUI();
        profileDetailButtonsSet?.SetActive(false);
        frameBuilder?.Clear();
    }
}
