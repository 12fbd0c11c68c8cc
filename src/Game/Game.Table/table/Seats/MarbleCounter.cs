using Matgo.Engine;

namespace Matgo.Game.Table.Seats;

/// <summary>
/// The marbles a player has gathered towards a marble reward in a marble room: five icons shown
/// from the left, the newest playing "BijouGetIcon"; the fourth opens the "MarbleNoti" notice and
/// the fifth shows the reward with the marble-gain sound.
/// </summary>
public sealed class MarbleCounter : TableBehaviour
{
    public const int Max = 5;
    public const string GetIconClip = "BijouGetIcon", NotiClip = "MarbleNoti";
    public static readonly Color Empty = Color.FromBytes(255, 255, 255, 60), Marble = Color.FromBytes(79, 195, 247), Full = Color.FromBytes(255, 213, 79);

    /// <summary>The reward shown at a full count, until <see cref="Clear"/>.</summary>
    public SceneObject? mableObj;
    /// <summary>The marble icons in order, each with its own player for <see cref="GetIconClip"/>.</summary>
    public readonly List<Image> iconList = new();
    public AnimationPlayer? marbleNotiAnim;
    public int marbleCount;

    public IReadOnlyList<Image> icons => iconList;
    public int count => marbleCount;
    public bool isFull => marbleCount >= Max;
    /// <summary>How often the four-marble notice played.</summary>
    public int notices { get; private set; }

    public void SetCount(int pCount, bool pHasAnim)
    {
        marbleCount = pCount;
        for (int i = 0; i < iconList.Count; i++)
        {
            var icon = iconList[i];
            if (i >= marbleCount)
            {
                icon.SceneObject.SetActive(false);
                continue;
            }
            icon.SceneObject.SetActive(true);
            icon.Color = isFull ? Full : Marble;
            if (i != pCount - 1 || !pHasAnim) continue;
            if (pCount == Max - 1) ShowMarbleNoti();
            InGameAnimationHandler.Play(icon.SceneObject.GetComponent<AnimationPlayer>(), GetIconClip);
        }
        if (marbleCount != Max) return;
        mableObj?.SetActive(true);
        Table.Audio.PlaySfx("SfxGuseulGet");
    }

    public void ShowMarbleNoti()
    {
        notices++;
        InGameAnimationHandler.Play(marbleNotiAnim, NotiClip);
    }

    /// <summary>After a full count: the icons start again and the reward goes.</summary>
    public void Clear()
    {
        if (marbleCount == Max) SetCount(0, false);
        mableObj?.SetActive(false);
    }
}
