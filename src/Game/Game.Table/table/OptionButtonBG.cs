using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.Table;

/// <summary>
/// The sliding knob of a two-way switch with a label on each side: it sits under the chosen label,
/// which takes the active colour. The range and colours follow the table's game.
/// </summary>
public sealed class OptionButtonBG : Behaviour
{
    public const float SlideTime = 0.2f;

    public static readonly Color MatgoInActive = Color.FromBytes(255, 197, 143), MatgoActive = Color.FromBytes(255, 255, 255);
    public static readonly Color GostopInActive = Color.FromBytes(241, 176, 92), GostopActive = Color.FromBytes(62, 42, 0);

    public Text? leftText, rightText;
    public Color inActiveColor, activeColor;
    public Color matgoInActiveColor = MatgoInActive, matgoActiveColor = MatgoActive;
    public Color gostopInActiveColor = GostopInActive, gostopActiveColor = GostopActive;
    public float moveRange;
    public bool isLeft;
    public bool isFirstView = true;
    public RectTransform? rectTrans;

    protected override void Awake()
    {
        rectTrans = Transform as RectTransform;
        bool pc = QTL_Environment_0.Instance.isQuilnStorePC;
        if (InGameScene.CurrentGameType == eGAME_TYPE.GOSTOP)
        {
            (inActiveColor, activeColor) = (gostopInActiveColor, gostopActiveColor);
            moveRange = pc ? 36 : 45;
        }
        else
        {
            (inActiveColor, activeColor) = (matgoInActiveColor, matgoActiveColor);
            moveRange = pc ? 44 : 55;
        }
    }

    /// <summary>True puts the knob under the left label.</summary>
    public bool active
    {
        set
        {
            isLeft = value;
            float x = isLeft ? -moveRange : moveRange;
            Tweens.Kill(SceneObject);
            if (isFirstView)
            {
                isFirstView = false;
                Transform.LocalPosition = new Vector3(x, -0.5f, 0);
                UpdateColors();
                return;
            }
            Transform.MoveLocalX(x, SlideTime).SetEase(Ease.OutBack).OnComplete(UpdateColors);
        }
    }

    private void UpdateColors()
    {
        if (leftText != null) leftText.Color = isLeft ? activeColor : inActiveColor;
        if (rightText != null) rightText.Color = isLeft ? inActiveColor : activeColor;
    }
}

/// <summary>One side of a two-way switch; both sides share the switch's knob.</summary>
public sealed class OptionButton : Behaviour
{
    public OptionButtonBG? buttonBG;

    public bool active
    {
        set { if (buttonBG != null) buttonBG.active = value; }
    }
}
