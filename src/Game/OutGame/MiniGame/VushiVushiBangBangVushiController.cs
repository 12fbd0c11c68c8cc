using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MiniGame;

/// <summary>The roulette's two mascots: the normal one, standing higher on the phones than on the PC portal store, or the small one.</summary>
public sealed class VushiVushiBangBangVushiController : Behaviour
{
    public const float MOBILE_VUSHI_Y = 109, PC_VUSHI_Y = 68;

    public VushiVushiBangBangVushi? normalVushi, smallVushi;
    public bool isSmallVushi;

    public VushiVushiBangBangVushi? Current => isSmallVushi ? smallVushi : normalVushi;

    public void InitVushi(bool isSmall)
    {
        isSmallVushi = isSmall;
        smallVushi?.SceneObject.SetActive(isSmall);
        normalVushi?.SceneObject.SetActive(!isSmall);
        if (isSmall || normalVushi?.SceneObject.RectTransform is not { } rt) return;
        var y = QTL_Environment_0.Instance.isQuilnStorePC ? PC_VUSHI_Y : MOBILE_VUSHI_Y;
        rt.AnchoredPosition = rt.AnchoredPosition with { Y = y };
    }

    public void PlayVushiAni(bool speech) => Current?.PlayVushiAni(speech);
}
