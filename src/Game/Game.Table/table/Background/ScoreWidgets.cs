/*
 * Shows a seat's figures and notices: event counters, the running score, warning and bak marks,
 * and a pee label. Callers assign properties, and the setters compare the new value with the
 * stored or visible state to decide whether to redraw, animate or play a sound. In CurrentScore
 * the setters depend on each other: the total reads the stored score and multiplier, so those have
 * to be up to date first. GroupNoti can leave the final hiding of a mark to a GroupNotiHide
 * component on it.
 */
using System.Globalization;
using System.Numerics;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.Table.Background;

/// <summary>The go, bbuck and shake counters of a seat; values outside each range are ignored.</summary>
public sealed class CountIcon : Behaviour
{
    public Image? imgGo, imgBBuck, imgShake;
    public Text? textGo, textBBuck, textShake;
    public Sprite? defaultImage;
    public int mGo, mBBuck, mShake;
    /// <summary>How often each counter's pop animation started (go, bbuck, shake).</summary>
    public int goPops, bbuckPops, shakePops;

    public static readonly Color ZeroTint = new(0.784f, 0.953f, 0f, 0.22f);

    public int go
    {
        get => mGo;
        // The old value is passed to Update before it is overwritten, since Update needs it to
        // recognise a repeat.
        set { if (value is >= 0 and <= 9) { Update(imgGo, textGo, value, mGo, ref goPops); mGo = value; } }
    }

    public int bbuck
    {
        get => mBBuck;
        set { if (value is >= 0 and <= 3) { Update(imgBBuck, textBBuck, value, mBBuck, ref bbuckPops); mBBuck = value; } }
    }

    public int shake
    {
        get => mShake;
        set { if (value is >= 0 and <= 5) { Update(imgShake, textShake, value, mShake, ref shakePops); mShake = value; } }
    }

    /// <summary>
    /// Redraws one counter. Repeating a positive number does nothing, so going from 2 to 3 pops
    /// once and a second 3 is silent; zero is redrawn each time. Without an image nothing is drawn,
    /// though the setter still stores the number.
    /// </summary>
    private void Update(Image? image, Text? text, int n, int stored, ref int pops)
    {
        if (n > 0 && n == stored) return;
        if (image == null) return;
        Tweens.Kill(image, true);
        if (n > 0)
        {
            image.Color = Color.White;
            if (text != null) text.Value = n.ToString(CultureInfo.InvariantCulture);
            pops++;
            var t = image.Transform;
            t.LocalScale = new Vector3(1.4f);
            Tweens.To(() => t.LocalScale.X, v => t.LocalScale = new Vector3(v), 1f, 0.25f, image);
            return;
        }
        if (InGameScene.IsPcBuild && defaultImage != null) image.Sprite = defaultImage;
        else image.Color = ZeroTint;
        // Zero has no pop of its own, so the scale is set back in case a pop was cut short.
        image.Transform.LocalScale = Vector3.One;
        if (text != null) text.Value = "0";
    }
}

/// <summary>A seat's running score with its multiplier, written right-aligned into digit slots.</summary>
public sealed class CurrentScore : TableBehaviour
{
    public SceneObject? jumObj;
    public Image? imgBg;
    public readonly List<Text> textList = new();
    public SceneObject? totalScoreEffect;
    public Text? textMulti, textTotal;
    public int mMulti = 1, mTotalScore, mScore;

    /// <summary>
    /// Writes the empty state through the setters, so a value assigned before Start is lost. Zero
    /// passes the repeat check in score, which is why the digit slots are cleared although mScore
    /// is already 0.
    /// </summary>
    protected override void Start()
    {
        score = 0;
        multi = 1;
        totalScore = 0;
    }

    /// <summary>
    /// Stores the factor and shows it only above 1. It does not recompute the total; on the PC
    /// build that happens in score, so assign multi before score.
    /// </summary>
    public int multi
    {
        get => mMulti;
        set
        {
            mMulti = value;
            if (textMulti == null) return;
            TableKit.Show(textMulti.SceneObject, value > 1);
            textMulti.Value = "x" + value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public int score
    {
        get => mScore;
        set
        {
            int previous = mScore;
            mScore = value;
            if (InGameScene.IsPcBuild)
            {
                // mScore must already hold the new value, because totalScore tests it. With multi
                // 2 and score 50 the total becomes 100.
                totalScore = value * mMulti;
                if (imgBg != null) imgBg.Color = imgBg.Color with { A = value > 0 || mMulti >= 2 ? 1f : 100f / 255 };
            }
            if (value != 0 && value == previous) return;
            string digits = value.ToString(CultureInfo.InvariantCulture);
            // A number with more digits than slots is not drawn: the stored score falls back to 0
            // and the digits on screen stay as they were.
            if (digits.Length > textList.Count)
            {
                mScore = 0;
                return;
            }
            if (value <= 0)
            {
                TableKit.Show(jumObj, false);
                foreach (var slot in textList) Clear(slot);
                if (imgBg != null) imgBg.Color = new Color(1, 1, 1, 0.5f);
                return;
            }
            TableKit.Show(jumObj, true);
            // j counts from the right. With three slots, 47 puts 7 in the last slot at once and 4
            // in the middle one 0.05 s later, and the first slot is cleared.
            for (int j = 0; j < textList.Count; j++)
            {
                var slot = textList[textList.Count - 1 - j];
                if (j >= digits.Length)
                {
                    Clear(slot);
                    continue;
                }
                Tweens.Kill(slot, true);
                slot.Value = digits[digits.Length - 1 - j].ToString();
                slot.Color = slot.Color with { A = 0 };
                Tweens.To(() => slot.Color.A, a => slot.Color = slot.Color with { A = a }, 1f, 0.4f, slot).SetDelay(0.05f * j);
            }
            if (imgBg != null) imgBg.Color = Color.White;
        }
    }

    /// <summary>
    /// The number appears from score 7 with a multiplier of at least 2: 7 x 2 shows 14 without the
    /// effect. The effect needs a score above 6 and a total of 100 or more, and its sound plays
    /// only when the total has grown. Without textTotal nothing is stored either.
    /// </summary>
    public int totalScore
    {
        set
        {
            if (textTotal == null) return;
            int previous = mTotalScore;
            mTotalScore = value;
            bool show = mScore >= 7 && mMulti >= 2;
            TableKit.Show(textTotal.SceneObject, show);
            if (show) textTotal.Value = value.ToString(CultureInfo.InvariantCulture);
            bool effect = mScore > 6 && value >= 100;
            TableKit.Show(totalScoreEffect, effect);
            if (effect && value > previous) Table.Audio.PlaySfx("SfxEffectScore");
        }
    }

    /// <summary>
    /// Hides a slot by opacity alone, keeping its object active and its red, green and blue values
    /// for the next fade-in.
    /// </summary>
    private static void Clear(Text slot)
    {
        Tweens.Kill(slot);
        slot.Value = "0";
        slot.Color = slot.Color with { A = 0 };
    }
}

/// <summary>A seat's capture notices: the bak marks, the combination warnings and the mission mark.</summary>
public sealed class GroupNoti : TableBehaviour
{
    public SceneObject? missionSuccess, bakCap, bakTen, bakPee, warnGodori, warnHong, warnChung, warnCho;
    public Text? bakCapText, bakTenText, bakPeeText;
    public Color bakTextDimColor = new(0.55f, 0.55f, 0.55f, 1f);
    /// <summary>The last animation started per mark, by name.</summary>
    public readonly List<string> played = new();

    private bool GoStopTable => Table.GameType == eGAME_TYPE.GOSTOP;

    /// <summary>
    /// Switches a mark on or off. A mark that is already active is left alone, so repeated updates
    /// neither replay the animation nor the sound. The name also selects the sound: the prefix
    /// "NotiEffectBak" gives the stamp, any other name the alert.
    /// </summary>
    public void SetNoti(bool play, SceneObject? mark, string name)
    {
        if (mark == null) return;
        if (play)
        {
            if (mark.ActiveSelf) return;
            mark.SetActive(true);
            // Outside Go-Stop the mark becomes the last of its siblings; on a Go-Stop table the
            // order stays as built.
            if (!GoStopTable) mark.Transform.SiblingIndex = mark.Transform.Parent!.ChildCount - 1;
            Pop(mark, name);
            Table.Audio.PlaySfx(name.StartsWith("NotiEffectBak", StringComparison.Ordinal) ? "SfxBakStamp" : "SfxNotifyJokboAlert");
        }
        else if (mark.ActiveSelf)
        {
            mark.KillTweens();
            mark.SetActive(false);
        }
    }

    private void Pop(SceneObject mark, string name)
    {
        // Entries are appended in starting order and never removed here; SetBak adds its own with
        // the suffix "Disappear".
        played.Add(name);
        var t = mark.Transform;
        t.LocalScale = new Vector3(1.6f);
        Tweens.To(() => t.LocalScale.X, v => t.LocalScale = new Vector3(v), 1f, 0.3f, mark);
    }

    public bool WarnGodori { set => SetNoti(value, warnGodori, "NotiEffectWarnGodori"); }
    public bool WarnHong { set => SetNoti(value, warnHong, "NotiEffectWarnHong"); }
    public bool WarnChung { set => SetNoti(value, warnChung, "NotiEffectWarnChung"); }
    public bool WarnCho { set => SetNoti(value, warnCho, "NotiEffectWarnCho"); }
    public bool BakCap { set => SetBak(value, bakCap, "NotiEffectBakCap"); }
    public bool BakTen { set => SetBak(value, bakTen, "NotiEffectBakTen"); }
    public bool BakPee { set => SetBak(value, bakPee, "NotiEffectBakPee"); }
    public bool MissionSuccess { set => TableKit.Show(missionSuccess, value); }

    /// <summary>Seconds of a bak mark's disappear animation on a Go-Stop table; its end hides the mark.</summary>
    public const float DisappearTime = 0.3f;

    /// <summary>
    /// Only switching off on a Go-Stop table is special: the mark shrinks to nothing in 0.3 s and
    /// is hidden at the end. Every other case goes to SetNoti, which hides at once.
    /// </summary>
    private void SetBak(bool value, SceneObject? mark, string name)
    {
        if (!GoStopTable || value)
        {
            SetNoti(value, mark, name);
            return;
        }
        if (mark == null || !mark.ActiveSelf) return;
        played.Add(name + "Disappear");
        mark.KillTweens();
        Tweens.To(() => mark.Transform.LocalScale.X, v => mark.Transform.LocalScale = new Vector3(v), 0f, DisappearTime, mark)
            .OnComplete(() =>
            {
                // The mark may have been destroyed while the animation was running.
                if (!mark.IsAlive) return;
                if (mark.GetComponent<GroupNotiHide>() is { } hide) hide.OBB_Hide();
                else if (mark.ActiveSelf) mark.SetActive(false);
                mark.Transform.LocalScale = Vector3.One;
            });
    }

    public void SetBakCapTextDim(bool init) => Dim(init, bakCap, bakCapText);
    public void SetBakTenTextDim(bool init) => Dim(init, bakTen, bakTenText);
    public void SetBakPeeTextDim(bool init) => Dim(init, bakPee, bakPeeText);

    /// <summary>
    /// With init the text returns to white whether or not the mark is shown; without it, the text
    /// is dimmed only while the mark is visible. Other tables than Go-Stop are left unchanged.
    /// </summary>
    private void Dim(bool init, SceneObject? mark, Text? text)
    {
        if (!(init || TableKit.Shown(mark)) || !GoStopTable || text == null) return;
        text.Color = init ? Color.White : bakTextDimColor;
    }

    public void InitBakCap() => Hide(bakCap);
    public void InitBakTen() => Hide(bakTen);
    public void InitBakPee() => Hide(bakPee);

    /// <summary>
    /// Hides at once, without the shrink. A cancelled animation can leave the mark at any size, so
    /// the scale is restored as well.
    /// </summary>
    private static void Hide(SceneObject? mark)
    {
        if (mark == null || !mark.ActiveSelf) return;
        mark.KillTweens();
        mark.Transform.LocalScale = Vector3.One;
        mark.SetActive(false);
    }
}

/// <summary>On a bak mark: the end of its disappear animation hides it.</summary>
public sealed class GroupNotiHide : Behaviour
{
    /// <summary>
    /// Called from the completion callback in SetBak; a mark without this component is deactivated
    /// there directly.
    /// </summary>
    public void OBB_Hide()
    {
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }
}

/// <summary>A pee count label; nothing of the table sets it.</summary>
public sealed class PeeCount : Behaviour
{
    public Text? textCount;
    public int mCount;

    public int count
    {
        get => mCount;
        set
        {
            mCount = value;
            if (textCount != null) textCount.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
