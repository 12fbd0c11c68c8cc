/*
 * Shows the progress of a kungjjak mission, with one badge per seat addressed by the number of its
 * display type. Badges are first added to userKJ, then Bind collects their images and animators
 * into lists with the same indexes. After that SetUserKJ updates one badge at a time, leaving
 * digits and arrow to its KungjjakResult, and Reset dims them all for a new round.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.InGame.Mission;

/// <summary>The kungjjak display: title and notice until the first jjak, the in-progress mark, one badge per seat.</summary>
public sealed class Kungjjak : Behaviour
{
    public static readonly Color COLOR_SUCCESS = Color.FromBytes(255, 255, 255, 255);
    public static readonly Color COLOR_FAIL = Color.FromBytes(255, 255, 255, 75);
    public static readonly string[] ClearClips = ["Mission_Clear_KungjjakMy", "Mission_Clear_KungjjakNext", "Mission_Clear_KungjjakOther"];

    public SceneObject? notiContainer, titleObj, ingContainer;
    /// <summary>
    /// Index i means the same seat in all four lists, so a badge added or moved here needs a new
    /// Bind.
    /// </summary>
    public readonly List<KungjjakResult> userKJ = new();
    public readonly List<Image?> imageKJ = new();
    public readonly List<AnimationPlayer?> aniKJ = new();
    public readonly List<string> aniNameKJ = new();

    /// <summary>Takes the badges' images and animators in list order and the clear clips for the table's orientation.</summary>
    public void Bind(bool landscape)
    {
        // Cleared first so that a second Bind replaces the entries instead of appending
        // duplicates.
        imageKJ.Clear();
        aniKJ.Clear();
        aniNameKJ.Clear();
        foreach (var badge in userKJ)
        {
            imageKJ.Add(badge.SceneObject.GetComponent<Image>());
            aniKJ.Add(badge.SceneObject.GetComponent<AnimationPlayer>());
            badge.Reset();
        }
        // The names must match those registered on each badge's player, where the clip is held
        // both with and without the vertical suffix.
        foreach (var clip in ClearClips) aniNameKJ.Add(landscape ? clip : clip + MissionPopup.VerticalSuffix);
    }

    public void SetNotiKungjjak(bool active)
    {
        TableKit.Show(titleObj, active);
        TableKit.Show(notiContainer, active);
    }

    public void SetKungjjakIng(bool active) => TableKit.Show(ingContainer, active);

    public void SetUserKJ(eDISPLAY_TYPE displayType, int multi)
    {
        int i = (int)displayType;
        // A two-seat table has two badges, so a display type numbered 2 or higher, or below 0, is
        // ignored.
        if (i < 0 || i >= userKJ.Count) return;
        try
        {
            // With a multiplier of 3 the badge turns fully opaque, its arrow lights and the clear
            // clip plays. With 1 it drops to alpha 75, the arrow to 129, and no clip plays.
            bool on = multi is >= 2 and <= 9;
            userKJ[i].SetMultiImage(multi);
            userKJ[i].SetArrowImage(on);
            if (i < imageKJ.Count && imageKJ[i] is { } image) image.Color = on ? COLOR_SUCCESS : COLOR_FAIL;
            if (on && i < aniKJ.Count && i < aniNameKJ.Count) InGameAnimationHandler.Play(aniKJ[i], aniNameKJ[i]);
        }
        catch (Exception e)
        {
            // A failing badge costs a warning and not the caller's turn; changes made before the
            // exception stay.
            AppLog.Warning($"kungjjak badge {displayType} not shown: {e.Message}");
        }
    }

    public void Reset()
    {
        SetNotiKungjjak(false);
        SetKungjjakIng(false);
        for (int i = 0; i < userKJ.Count; i++)
        {
            userKJ[i].Reset();
            if (i < imageKJ.Count && imageKJ[i] is { } image) image.Color = COLOR_FAIL;
        }
    }
}

/// <summary>One seat's kungjjak badge: its arrow and its multiplier.</summary>
public sealed class KungjjakResult : TableBehaviour
{
    public const byte ArrowOn = 255, ArrowOff = 129;

    public Image? arrowImage, multiImage, multiImageX;
    public SceneObject? multiContainer;

    public void SetMultiImage(int multi)
    {
        // Without sprites for this number the whole multiplier is hidden, so an old digit never
        // lingers.
        if (Table.MissionPanel?.GetMultiSprite(multi) is { } pair)
        {
            if (multiImage != null) multiImage.Sprite = pair.Digit;
            if (multiImageX != null) multiImageX.Sprite = pair.Sign;
            TableKit.Show(multiContainer, true);
        }
        else TableKit.Show(multiContainer, false);
    }

    public void SetArrowImage(bool isSuccess)
    {
        if (arrowImage != null) arrowImage.Color = Color.FromBytes(255, 255, 255, isSuccess ? ArrowOn : ArrowOff);
    }

    public void Reset()
    {
        SetArrowImage(false);
        TableKit.Show(multiContainer, false);
    }
}
