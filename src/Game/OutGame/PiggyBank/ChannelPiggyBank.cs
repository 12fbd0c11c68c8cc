using System.Globalization;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.PiggyBank;

/// <summary>
/// The lobby's piggy-bank badge: the saving in percent while the bank fills, the days left once it is
/// full; a tap opens the piggy bank.
/// </summary>
public abstract class ChannelPiggyBank_0 : Behaviour
{
    public Text? piggyBankPercent, piggyBankDDay;
    public Image? piggyBankSlider;
    public SceneObject? piggyBankNormal, piggyBankMax;
    public Animator? piggyBankNormalAni, piggyBankMaxAni;

    /// <summary>The percent text of a bank not full: never 100.</summary>
    public static string PercentText(long saved, long max) =>
        string.Format(CultureInfo.InvariantCulture, "{0}%", PiggyBankShared.Percent(saved, max, full: false));

    /// <summary>"D-day" on the last day, else "D-" and the whole days left.</summary>
    public static string DDayText(long remainSeconds)
    {
        var days = PiggyBankShared.Days(remainSeconds);
        return string.Format(CultureInfo.InvariantCulture, "D-{0}", days == 0 ? "day" : days.ToString(CultureInfo.InvariantCulture));
    }

    public virtual void UpdateUI()
    {
        var a = GameData.assetInfo;
        var full = a.piggyPoint >= a.piggyPointMax;
        QtlUtil.FunctionUtil.SetSafeActive(piggyBankNormal, !full);
        QtlUtil.FunctionUtil.SetSafeActive(piggyBankMax, full);
        if (!full)
        {
            if (piggyBankPercent != null) piggyBankPercent.Value = PercentText(a.piggyPoint, a.piggyPointMax);
            if (piggyBankSlider != null) piggyBankSlider.FillAmount = a.piggyPointMax > 0 ? Math.Min(0.999f, (float)a.piggyPoint / a.piggyPointMax) : 0;
            piggyBankNormalAni?.Play("PiggyBankSave");
            return;
        }
        if (piggyBankDDay != null) piggyBankDDay.Value = DDayText(a.piggyPointRemainTime);
        piggyBankMaxAni?.Play("PiggyBankFinish");
    }

    /// <summary>
    /// The badge inside <paramref name="parent"/>: a gauge and its percent while filling, "D-n" when full.
    /// With <paramref name="onClick"/> the badge itself is the button (the phone lobby has no other entry).
    /// </summary>
    public static ChannelPiggyBank Build(SceneObject parent, Vector2 position, Vector2 size, Action? onClick)
    {
        var o = UiBuild.Centered("ChannelPiggyBank", parent.Transform, position, size);
        var badge = o.AddComponent<ChannelPiggyBank>();
        var clickable = onClick is not null;
        if (onClick is not null)
        {
            UiBuild.Img(o, OutGameSprites.Box("piggy_badge", "7A2038", "F59AB8"), sliced: true, raycast: true);
            OutGameLayout.Label(o, "Title", "저금통", new Vector2(0, 12), 22, Color.White, size.X);
            o.AddComponent<Button>().OnClick.AddListener(onClick);
        }
        var normal = UiBuild.Centered("Normal", o.Transform, new Vector2(0, -size.Y / 2 + 12), new Vector2(size.X - 20, 14));
        UiBuild.Img(normal, PopupSprites.White(), Color.Black.WithAlpha(0.5f));
        var fill = UiBuild.Img(UiBuild.Stretched("Fill", normal.Transform), PopupSprites.White(), ChannelSprites.Hex("FFD65A"));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        badge.piggyBankSlider = fill;
        badge.piggyBankPercent = UiBuild.Label(UiBuild.Stretched("Percent", normal.Transform), "", 14, Color.White);
        // On the PC button the countdown hangs under the caption.
        var max = UiBuild.Centered("Max", o.Transform, new Vector2(0, -size.Y / 2 + (clickable ? 12 : -4)), new Vector2(size.X - 20, 20));
        UiBuild.Img(max, OutGameSprites.Box("piggy_max", "D0342C", "FFD36A"), sliced: true);
        badge.piggyBankDDay = UiBuild.Label(UiBuild.Stretched("DDay", max.Transform), "", 16, Color.White);
        badge.piggyBankNormal = normal;
        badge.piggyBankMax = max;
        max.SetActive(false);
        return badge;
    }
}

public sealed class ChannelPiggyBank : ChannelPiggyBank_0 { }
