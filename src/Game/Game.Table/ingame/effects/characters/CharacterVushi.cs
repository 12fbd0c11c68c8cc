using System.Collections;
using System.Numerics;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Effects.Characters;

/// <summary>
/// The mascot of the Dunro table: a 2D rig whose bones are named child objects ("Bip_Vushi Head",
/// hands, feet, spine). Props ride on the bones; each reaction switches its props on, changes the
/// head's face and scales the figure by its mood.
/// </summary>
public sealed class CharacterVushi : InGameCharacter
{
    public const string TexturePath = "FBX/Vushi/Textures/", PlainHead = "Vushi_Head", Body = "Vushi_Body";

    public SceneObject? m_gBoltRight, m_gBoltLeft, m_gFootRight, m_gFootLeft, m_gHair, m_gHat1, m_gHat2, m_gMirrorball, m_gStick, m_gtube,
        m_gUmbrella, m_gWave, m_gNose, m_gRain, m_gCoin3, m_gCoin4, m_gCoin5, m_gLose, m_gWin1, m_gWin2, m_gWin2_particle, m_gWin2_star,
        m_gHongDan, m_gHongDanObj, m_gChoDan, m_gChoDanObj, m_gGodori, m_gFail, m_gCheeringToolLeft, m_gCheeringToolRight, m_gSelectCard;

    public Image? m_renBody, m_renHead;

    private SceneObject?[] Props => new[]
    {
        m_gBoltRight, m_gBoltLeft, m_gFootRight, m_gFootLeft, m_gHair, m_gHat1, m_gHat2, m_gMirrorball, m_gStick, m_gtube, m_gUmbrella,
        m_gWave, m_gNose, m_gRain, m_gCoin3, m_gCoin4, m_gCoin5, m_gLose, m_gWin1, m_gWin2, m_gWin2_particle, m_gWin2_star, m_gHongDan,
        m_gHongDanObj, m_gChoDan, m_gChoDanObj, m_gGodori, m_gFail, m_gCheeringToolLeft, m_gCheeringToolRight, m_gSelectCard,
    };

    public override void Initialize()
    {
        // The animator sits on the model below the character, so its clips' events reach the character from there.
        if (m_animator != null)
        {
            m_animator.EventFired -= OnAnimatorEvent;
            m_animator.EventFired += OnAnimatorEvent;
        }
        Attach("Bip_Vushi Head", m_gBoltRight, m_gBoltLeft);
        Attach("Bip_Vushi R Foot", m_gFootRight);
        Attach("Bip_Vushi L Foot", m_gFootLeft);
        Attach("Bip_Vushi Head", m_gHair, m_gHat1, m_gHat2);
        Attach("Bip_Vushi L Hand", m_gStick);
        Attach("Bip_Vushi Spine1", m_gtube);
        Attach("Bip_Vushi R Hand", m_gUmbrella);
        Attach("Bip_Vushi Head", m_gNose);
        Attach("Bip_Vushi R Hand", m_gHongDanObj, m_gChoDanObj, m_gCheeringToolRight);
        Attach("Bip_Vushi L Hand", m_gCheeringToolLeft);
    }

    private void Attach(string bone, params SceneObject?[] props)
    {
        var target = Find(SceneObject, bone);
        if (target == null) return;
        foreach (var p in props)
        {
            if (p == null) continue;
            p.Transform.SetParent(target.Transform, false);
            p.Transform.LocalPosition = Vector3.Zero;
        }
    }

    private void OnAnimatorEvent(AnimationEvent e)
    {
        if (e.Name == nameof(EventSFXHappy)) EventSFXHappy(CharacterVushiEvent.Named(this, e.Parameter));
    }

    /// <summary>A copy of the object at the animator's place (the happy sparkle).</summary>
    public void EventSFXHappy(SceneObject? obj)
    {
        if (m_animator != null) CharacterVushiEvent.SpawnAt(obj, m_animator.Transform.Position);
    }

    /// <summary>Depth first by name: the object itself, then its children in order; the first match.</summary>
    public static SceneObject? Find(SceneObject root, string name)
    {
        if (root.Name == name) return root;
        foreach (var child in root.Transform.Children)
            if (Find(child.SceneObject, name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// The anchor is an offset from the screen's centre in the reference layout (1280 x 720, or 720 x 1280
    /// at 0.7 in portrait), scaled by how much of it the screen holds. The rig stands in the table's
    /// canvas, whose world is the screen, so the parent's own mapping turns that screen point into the
    /// place (what a main camera's would do for a model in a 3D scene).
    /// </summary>
    public override void SetTransform(Vector3 position, float pScale)
    {
        bool landscape = Table.Scene.IsLandScape();
        var reference = landscape ? new Vector2(1280, 720) : new Vector2(720, 1280);
        float rate = landscape ? 1f : 0.7f;
        var host = EngineHost.Current;
        float w = host.ScreenWidth, h = host.ScreenHeight;
        float factor = MathF.Min(w / reference.X, h / reference.Y);
        // The layout's y grows upwards; the screen's downwards.
        var screen = new Vector2(w * 0.5f + position.X * factor, h * 0.5f - position.Y * factor);
        Transform.LocalPosition = Transform.Parent is RectTransform parent && parent.ScreenToLocal(screen, out var local)
            ? new Vector3(local, position.Z)
            : position;
        Transform.LocalScale = new Vector3(rate * pScale);
    }

    public static float GetCharacterScale(eCHARACTER_TRIGGER trigger)
    {
        if (!InGameScene.IsPcBuild || InGameScene.CurrentGameType != eGAME_TYPE.DUNRO) return 1f;
        return (int)trigger switch { >= 1 and <= 3 => 1.2f, >= 4 and <= 13 => 0.9f, _ => 1f };
    }

    public override void Play(eCHARACTER_TRIGGER pTrigger)
    {
        ItemDisable(Props);
        float s = GetCharacterScale(pTrigger);
        Transform.LocalScale *= s;
        if (m_animator != null) m_animator.Transform.LocalScale = Vector3.One;
        StopAllRoutines();
        StartRoutine(SetTexture(PlainHead, Body, 0));
        if (Row(pTrigger) is not { } row) return;
        foreach (var p in row.Props) p?.SetActive(true);
        if (pTrigger == eCHARACTER_TRIGGER.CHODAN && m_animator != null) m_animator.Transform.LocalScale = new Vector3(-s, s, s);
        if (row.Head != null) StartRoutine(SetTexture(row.Head, Body, 0));
        m_animator?.SetTrigger(row.Trigger);
    }

    /// <summary>The props, head texture (none: the plain one) and animator trigger of each reaction.</summary>
    public (SceneObject?[] Props, string? Head, string Trigger)? Row(eCHARACTER_TRIGGER trigger) => trigger switch
    {
        eCHARACTER_TRIGGER.SUN_OPEN => (new[] { m_gSelectCard }, "Vushi_Head_happy", "tSelect"),
        eCHARACTER_TRIGGER.SUN_WIN => (Array.Empty<SceneObject?>(), "Vushi_Head_happy", "tSelectHappy"),
        eCHARACTER_TRIGGER.SUN_LOSE => (Array.Empty<SceneObject?>(), "Vushi_Head_angry", "tSelectAngry"),
        eCHARACTER_TRIGGER.HAPPY => (Array.Empty<SceneObject?>(), "Vushi_Head_happy", "tHappy1"),
        eCHARACTER_TRIGGER.UNHAPPY => (new[] { m_gFail }, "Vushi_Head_bad", "tFail"),
        eCHARACTER_TRIGGER.KWANG_3 => (new[] { m_gCoin3, m_gNose }, null, "tCircus1"),
        eCHARACTER_TRIGGER.KWANG_4 => (new[] { m_gCoin4 }, "Vushi_Head_night", "tDance2"),
        eCHARACTER_TRIGGER.KWANG_5 => (new[] { m_gHair, m_gMirrorball, m_gCoin5 }, "Vushi_Head_night", "tDance1"),
        eCHARACTER_TRIGGER.KWANG_RAIN => (new[] { m_gRain, m_gUmbrella, m_gHat2 }, null, "tRain1"),
        eCHARACTER_TRIGGER.HONGDAN => (new[] { m_gHat1, m_gHongDan, m_gHongDanObj }, null, "tHongDan"),
        eCHARACTER_TRIGGER.CHUNGDAN => (new[] { m_gWave, m_gtube }, null, "tChungDan"),
        eCHARACTER_TRIGGER.CHODAN => (new[] { m_gChoDan, m_gChoDanObj }, null, "tChoDan"),
        eCHARACTER_TRIGGER.GODORI => (new[] { m_gGodori }, null, "tGodori"),
        eCHARACTER_TRIGGER.WIN => (new[] { m_gWin1, m_gCheeringToolLeft, m_gCheeringToolRight }, "Vushi_Head_happy", "tWin1"),
        eCHARACTER_TRIGGER.WIN_1 => (Array.Empty<SceneObject?>(), "Vushi_Head_happy", "tWin2"),
        eCHARACTER_TRIGGER.WIN_2 => (new[] { m_gWin2, m_gWin2_star }, "Vushi_Head_happy", "tWin2"),
        eCHARACTER_TRIGGER.WIN_3 => (new[] { m_gWin2, m_gWin2_star, m_gWin2_particle }, "Vushi_Head_happy", "tWin2"),
        eCHARACTER_TRIGGER.LOSE or eCHARACTER_TRIGGER.LOSE_1 => (new[] { m_gLose }, "Vushi_Head_bad", "tLose"),
        _ => null,
    };

    /// <summary>Waits the delay (0: the next frame), then puts the named head and body pictures on the rig.</summary>
    public IEnumerator SetTexture(string head, string body, float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        else yield return null;
        if (m_renHead != null && Resources.Load<Sprite>(TexturePath + head) is { } h) m_renHead.Sprite = h;
        if (m_renBody != null && Resources.Load<Sprite>(TexturePath + body) is { } b) m_renBody.Sprite = b;
    }

    public override float GetAnimationDelay(eCHARACTER_TRIGGER pTrigger) => pTrigger switch
    {
        eCHARACTER_TRIGGER.HAPPY => 2.3f,
        eCHARACTER_TRIGGER.UNHAPPY => 1.6f,
        eCHARACTER_TRIGGER.KWANG_3 => 3.0f,
        eCHARACTER_TRIGGER.KWANG_4 => 3.2f,
        eCHARACTER_TRIGGER.KWANG_5 => 3.4f,
        eCHARACTER_TRIGGER.KWANG_RAIN => 2.5f,
        eCHARACTER_TRIGGER.HONGDAN => 2.6f,
        eCHARACTER_TRIGGER.CHUNGDAN => 2.4f,
        eCHARACTER_TRIGGER.CHODAN => 2.4f,
        eCHARACTER_TRIGGER.GODORI => 2.8f,
        _ => 0,
    };
}
