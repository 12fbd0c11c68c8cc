using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Setting;

/// <summary>The settings' subscription button: only on the Google builds, it opens the store's subscription management.</summary>
public sealed class GoogleSettingSubscriptionUi : ExternUiBase
{
    public static bool ShownOn(eSTORE_TYPE storeType) => storeType is eSTORE_TYPE.GOOGLE_PLAY or eSTORE_TYPE.GOOGLE_WIRL or eSTORE_TYPE.GOOGLE_PINDU;

    public override bool Init(eSTORE_TYPE storeType)
    {
        var shown = ShownOn(storeType);
        SceneObject.SetActive(shown);
        return shown;
    }

    public override void Refresh() { }

    // The page opens once the click has sounded.
    public void OBB_OnClickSubscription() =>
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, () => QRVHandle.ChangeScene(pConst.Move.AppLink, false, ["Google", ChannelStoreLinks.SubscriptionPage]));
}
