using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.PC.Menu;

/// <summary>
/// A PC menu button: three corner labels, a badge and an attention effect that steps aside while
/// the pointer rests on the button. Items override only <see cref="OnClickMenu"/>.
/// </summary>
public class PCChannelMenuItemBase : Behaviour, IPointerUpHandler, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler
{
    public SceneObject? newLabel, eventLabel, effectLabel, tabPostObj;
    public Text? tabPostText;
    public bool isShowEffect;
    public bool isPointerDown;
    /// <summary>The lobby's state of this visit, handed by the lobby's build; the badges read it.</summary>
    public ChannelShared lobbyState = null!;

    protected override void Awake() => ResetMenu();

    public void ResetMenu()
    {
        QtlUtil.FunctionUtil.SetSafeActive(newLabel, false);
        QtlUtil.FunctionUtil.SetSafeActive(eventLabel, false);
        QtlUtil.FunctionUtil.SetSafeActive(effectLabel, false);
        QtlUtil.FunctionUtil.SetSafeActive(tabPostObj, false);
    }

    /// <summary>Adds a label; none is hidden here, so labels of several entries add up.</summary>
    public void SetLabel(eMENU_LABEL_TYPE type)
    {
        switch (type)
        {
            case eMENU_LABEL_TYPE.NEW: QtlUtil.FunctionUtil.SetSafeActive(newLabel, true); break;
            case eMENU_LABEL_TYPE.EVENT: QtlUtil.FunctionUtil.SetSafeActive(eventLabel, true); break;
            case eMENU_LABEL_TYPE.EFFECT:
                isShowEffect = true;
                QtlUtil.FunctionUtil.SetSafeActive(effectLabel, true);
                break;
        }
    }

    public void SetTabPostText(string text)
    {
        if (tabPostObj is null || tabPostText is null) return;
        tabPostText.Value = text;
        tabPostObj.SetActive(true);
    }

    public void HideTabPost() => QtlUtil.FunctionUtil.SetSafeActive(tabPostObj, false);

    public void SetEnableEffect(bool enable)
    {
        isShowEffect = enable;
        QtlUtil.FunctionUtil.SetSafeActive(effectLabel, enable);
    }

    /// <summary>The button sound; each item calls this first, then opens its feature.</summary>
    public virtual void OnClickMenu() => SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        if (isShowEffect) QtlUtil.FunctionUtil.SetSafeActive(effectLabel, true);
    }

    public virtual void OnPointerDown(PointerEventData eventData) => isPointerDown = true;

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        if (isShowEffect) QtlUtil.FunctionUtil.SetSafeActive(effectLabel, false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        if (isShowEffect && !isPointerDown) QtlUtil.FunctionUtil.SetSafeActive(effectLabel, true);
    }
}
