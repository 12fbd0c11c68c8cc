using System.Collections;
using Matgo.Engine;

namespace Matgo.Game.InGame.Hud.Profile;

/// <summary>The greeting bubble beside another seat: a friend's face, or one that invites a friend request; it closes by itself.</summary>
public sealed class HelloPopup : Behaviour
{
    public const float INVOKE_FREE_TIME = 5.0f;

    public SceneObject? friendContainer, friendRequestContainer;

    public bool IsShown => SceneObject.ActiveSelf;

    public void SetHelloPopup(bool isFriend)
    {
        TableKit.Show(SceneObject, true);
        TableKit.Show(friendContainer, isFriend);
        TableKit.Show(friendRequestContainer, !isFriend);
        StopAllRoutines();
        StartRoutine(CloseLater());
    }

    private IEnumerator CloseLater()
    {
        yield return new WaitForSeconds(INVOKE_FREE_TIME);
        OBB_OnHelloPopupClose();
    }

    public void OBB_OnHelloPopupClose()
    {
        StopAllRoutines();
        TableKit.Show(SceneObject, false);
    }
}
