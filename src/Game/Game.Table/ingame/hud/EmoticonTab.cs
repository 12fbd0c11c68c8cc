using Matgo.Engine;

namespace Matgo.Game.InGame.Hud;

/// <summary>One tab of the emoticon list: its kind's icon on an on or off background.</summary>
public sealed class EmoticonTab : Behaviour
{
    public Sprite? tabOnSprite, tabOffSprite, iconSprite_Basic, iconSprite_Vushi, iconSprite_Text;
    public Image? tabBG, tabIcon;
    public EmoticonLayer.eEMOTICON_TYPE tabIndex;
    public Color activeColor = Color.FromBytes(255, 255, 255, 255);
    public Color inActiveColor = Color.FromBytes(255, 255, 255, 106);
    public EmoticonLayer? layer;

    public void InitEmoticonTab(EmoticonLayer.eEMOTICON_TYPE index)
    {
        tabIndex = index;
        if (tabIcon != null)
        {
            tabIcon.Sprite = index switch
            {
                EmoticonLayer.eEMOTICON_TYPE.TEXT => iconSprite_Text,
                EmoticonLayer.eEMOTICON_TYPE.VUSHI => iconSprite_Vushi,
                _ => iconSprite_Basic,
            };
            tabIcon.Color = inActiveColor;
        }
        if (tabBG != null) tabBG.Sprite = tabOffSprite;
    }

    public void SelectedTab(bool active)
    {
        if (tabBG != null) tabBG.Sprite = active ? tabOnSprite : tabOffSprite;
        if (tabIcon != null) tabIcon.Color = active ? activeColor : inActiveColor;
    }

    /// <summary>Bound to the tab's button.</summary>
    public void OnClick() => layer?.OnClickTab(this);
}

/// <summary>One emoticon of a page; its number is set by the page.</summary>
public sealed class EmoticonButton : TableBehaviour
{
    public Definition.EMOTICON_TYPE selectedEmoticonIndex;

    public void OnClick() => Table.Layer<EmoticonLayer>()?.OnClickEmoticon(this);
}
