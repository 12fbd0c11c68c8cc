/*
 * Switches a list of objects between a normal and a hover look when a control calls OnHover. The
 * overType field picks one effect for the whole list, and each effect reads its own pair of
 * fields. Values are set outright and not added up, so repeated calls with the same state end in
 * the same look.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>A hover effect on a list of objects, on the PC portal-store build only; the screen's controls call it.</summary>
public sealed class ZU4PCButtonHover : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public enum HOVER_TYPE { COLOR = 0, SPRITE = 1, ALPHA_CANVAS = 2, SCALE = 3 }

    public HOVER_TYPE overType;
    public List<SceneObject> lstObject = new();
    public Color normalColor = Color.White, overColor = Color.White;
    public Sprite? normalSprite, overSprite;
    public float normalAlpha = 1, overAlpha = 1;
    public float duration = 0.1f;
    public Vector3 normalScale = Vector3.One, hoverScale = new(1.1f, 1.1f, 1.1f);

    public void OnHover(bool isOver)
    {
        if (!QTL_Environment.Instance.isQuilnStorePC) return;
        foreach (var o in lstObject)
        {
            // The second test skips objects that were destroyed while still in the list.
            if (o is null || !o) continue;
            switch (overType)
            {
                // The guard looks up the component the effect needs; an object without it matches
                // no case and stays as it is. SCALE needs none and is the one effect that is
                // animated.
                case HOVER_TYPE.COLOR when o.GetComponent<Graphic>() is { } g:
                    g.Color = isOver ? overColor : normalColor;
                    break;
                case HOVER_TYPE.SPRITE when o.GetComponent<Image>() is { } image:
                    image.Sprite = isOver ? overSprite : normalSprite;
                    break;
                case HOVER_TYPE.ALPHA_CANVAS when o.GetComponent<CanvasGroup>() is { } group:
                    group.Alpha = isOver ? overAlpha : normalAlpha;
                    break;
                case HOVER_TYPE.SCALE:
                    QTLTween.scale(o, isOver ? hoverScale : normalScale, duration)?.SetEase(QTLTween.EaseType.easeInOutBack);
                    break;
            }
        }
    }

    // The screen's controls call OnHover; the component's own pointer handlers stay empty.
    public void OnPointerEnter(PointerEventData eventData) { }
    public void OnPointerExit(PointerEventData eventData) { }
}
