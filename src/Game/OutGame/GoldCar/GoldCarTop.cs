/*
 * Dresses the raffle screen's backdrop, top bar and intro pieces, and answers the bar's buttons.
 * Each part has a LoadingUI switch for the loading phase; backdrop and bar read the look from the
 * shared GoldCarShared, so dayNight must be chosen before the switch is thrown, or they leave
 * their objects as built. The set not wanted is destroyed rather than hidden, so the look cannot
 * be swapped back later on the same objects. The star counter copies GameData.assetInfo only when
 * StarUpdate is called, so a change of balance needs a call after it.
 */
using System.Globalization;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.GoldCar;

/// <summary>The day or night backdrop: the screen's colour and one of the two backgrounds, the other dropped.</summary>
public sealed class GoldCarBackground : Behaviour
{
    public SceneObject? day, night;
    /// <summary>The golden car's state of this lobby visit, handed by the scene's builder.</summary>
    public GoldCarShared goldCar = null!;
    public Image? camera;

    /// <summary>
    /// The flag plays no part: both phases apply the look, and a repeat finds the other backdrop no
    /// longer alive and skips it.
    /// </summary>
    public void LoadingUI(bool enable) => SetDayNight();

    public void SetDayNight()
    {
        var look = goldCar.dayNight;
        if (look == eGC_DAY_NIGHT.NONE) return;
        if (camera != null) camera.Color = look == eGC_DAY_NIGHT.DAY ? GoldCarConst.DAY_CAMERA_COLOR : GoldCarConst.NIGHT_CAMERA_COLOR;
        var (shown, dropped) = look == eGC_DAY_NIGHT.DAY ? (day, night) : (night, day);
        shown?.SetActive(true);
        if (dropped is { IsAlive: true }) Destroy(dropped);
    }
}

/// <summary>The top bar: the season's title, the star counter and its five buttons in the day or night set.</summary>
public sealed class GoldCarTop : Behaviour
{
    public ImageOnline2? title;
    public Text? star;
    public Image? starBg;
    public SceneObject? buttonsDay, buttonsNight;
    /// <summary>
    /// The balance last given to the counter, where the next animated count starts. During a count
    /// it already holds the target, not the figure on screen.
    /// </summary>
    public long oldStar;
    public GoldCarScene? scene;
    /// <summary>The golden car's state of this lobby visit, handed by the scene's builder.</summary>
    public GoldCarShared goldCar = null!;
    private readonly QRVHandle qrvHandle = new();
    private bool shown;

    protected override void OnDestroy() => qrvHandle.Destroy();

    protected override void Start()
    {
        if (shown) return;
        shown = true;
        StarUpdate(false);
    }

    /// <summary>
    /// The title picture waits for the end of loading, because its address belongs to the loaded
    /// season; with no season or an empty address the title stays as it is.
    /// </summary>
    public void LoadingUI(bool enable)
    {
        SetDayNight();
        if (!enable && title != null && goldCar.goldCarInfo is { imgUrl.Length: > 0 } info) title.Load(info.imgUrl);
    }

    public void SetDayNight()
    {
        var look = goldCar.dayNight;
        if (look == eGC_DAY_NIGHT.NONE) return;
        var (shownSet, dropped) = look == eGC_DAY_NIGHT.DAY ? (buttonsDay, buttonsNight) : (buttonsNight, buttonsDay);
        shownSet?.SetActive(true);
        if (dropped is { IsAlive: true }) Destroy(dropped);
        if (starBg != null) starBg.Color = look == eGC_DAY_NIGHT.DAY ? GoldCarConst.DAY_STAR_BG_COLOR : GoldCarConst.NIGHT_STAR_BG_COLOR;
    }

    private static string Count(long n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>The player's stars; animated, counted up from the last shown over half a second with a pop.</summary>
    public void StarUpdate(bool animated)
    {
        var cur = GameData.assetInfo.curStar;
        if (star == null) return;
        // A running count or pop is stopped and the scale put back first, or an old tween could
        // overwrite the new figure or leave the label enlarged.
        Tweens.Kill(star);
        star.SceneObject.Transform.LocalScale = Vector3.One;
        if (!animated)
        {
            star.Value = Count(cur);
            oldStar = cur;
            return;
        }
        var before = oldStar;
        // Negative after spending: from 1,200 to 1,150 it is -50, so halfway through the label
        // reads 1,175.
        var added = cur - before;
        oldStar = cur;
        var label = star;
        // The steps are worked out in float and rounded, so a very large difference may be
        // slightly off; the completion writes the exact balance.
        Tweens.Value(label, 0f, 1f, 0.5f, v => label.Value = Count(before + (long)Math.Round(added * v)))
            .OnComplete(() => label.Value = Count(cur));
        // The pop runs alongside the count and takes 0.2 of its 0.5 seconds.
        var seq = Tweens.Sequence(label);
        seq.Append(Tweens.Value(label, 1f, 1.1f, 0.1f, s => label.SceneObject.Transform.LocalScale = new Vector3(s, s, 1)));
        seq.Append(Tweens.Value(label, 1.1f, 1f, 0.1f, s => label.SceneObject.Transform.LocalScale = new Vector3(s, s, 1)));
    }

    /// <summary>
    /// Blocks the star, winners and entry buttons while a toast is up; the info and close buttons
    /// do not ask it.
    /// </summary>
    private static bool ToastUp => Loading_0.IsShowToast();

    public void OnClickStarBtn()
    {
        if (ToastUp) return;
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null);
        // An InvalidOperationException from the music player is swallowed so that the scene change
        // below still happens.
        try { BGMPlayer.Instance.PlayChannelBGM(); }
        catch (InvalidOperationException) { }
        QRVHandle.ChangeScene(pConst.Move.DailyEvent);
    }

    public void OnClickWinBtn()
    {
        if (ToastUp) return;
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null);
        // The address arrives through a callback, so the scene changes only once it is there.
        qrvHandle.ReqWebURLWithHashCode(QTL_Environment_0.Instance.promotionsWinnersUrl, url =>
            QRVHandle.ChangeScene(pConst.Move.WebView, false,
                [url, pConst.Global.eWEBVIEW_LAYOUT.kNoTopView.ToString(), "", "MODAL", "DEFAULT"]));
    }

    public void OnClickEntryBtn()
    {
        if (ToastUp) return;
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null);
        var popups = GoldCarPopupList.instance;
        // A null list counts as no entries, just like an empty one.
        if (goldCar.goldCarEntryInfo is { Count: > 0 }) popups?.OpenEntryListPopup(null);
        else popups?.OpenEntryNoPopup(goldCar.goldCarInfo?.seasonName ?? "", (button, _) =>
        {
            if (button == POPUP_BUTTON_TYPE.OK) QRVHandle.ChangeScene(pConst.Move.DailyEvent);
            return true;
        });
    }

    public void OnClickInfoBtn()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null);
        GoldCarPopupList.instance?.OpenNoticePopup(null);
    }

    public void OnClickCloseBtn()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null);
        QRVHandle.ChangeScene(pConst.Move.EventPopup);
    }
}

/// <summary>The mascot, the intro title and the mask: shown while loading, gone once their start has played.</summary>
public class GoldCarIntroPiece : Behaviour
{
    /// <summary>How long our start takes without clips of its own.</summary>
    public const float StartSeconds = 0.6f;

    public string lastTrigger = "";
    /// <summary>
    /// When set, it is played as loading begins and makes the recorded trigger "Stay" instead of
    /// "Idle".
    /// </summary>
    public SFX_OUTGAME? stayEffect;

    public void LoadingUI(bool enable)
    {
        if (enable)
        {
            SceneObject.SetActive(true);
            lastTrigger = stayEffect != null ? "Stay" : "Idle";
            if (stayEffect is { } sfx) SFXPlayer.PlaySound(sfx, null);
            return;
        }
        lastTrigger = "Start";
        // The piece may be destroyed by other means during the delay, hence the check before
        // destroying it.
        Tweens.DelayedCall(this, StartSeconds, () =>
        {
            if (IsAlive) Destroy(SceneObject);
        });
    }
}
