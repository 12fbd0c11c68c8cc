/*
 * Turns the event's states, steps and counts into what the player sees by switching named child
 * objects on and off. BindScreen looks those children up once and has to run before drawing,
 * because the draw methods skip whatever is not bound. ProcessEventInfo redraws the whole screen
 * after an information answer, while SetImageByState redraws one ddakji and passes pro and master
 * on to DrawSteps. They read isJoinState, clickIdx, the step fields and kingBubbleCount, which the
 * answer and tap handling sets. The king's flip counter comes last in a full redraw, since it
 * checks which price description the drawing left active.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.DailyEvent;

/// <summary>The step event's screen: each ddakji drawn from its state and step, the counts and the king's flips.</summary>
public sealed partial class DailyEventScene
{
    /// <summary>One ddakji on screen: ready to flip, not yet earned, and the completed mark.</summary>
    public sealed class Ddakji
    {
        public string name = "";
        public SceneObject? active, deActive, complete;
    }

    /// <summary>
    /// Indexed by DdakjiType, so entry 3 is the king; pro (4) and master (5) lie outside this array
    /// and have their own fields.
    /// </summary>
    public Ddakji[] normalDdakji = [new(), new(), new(), new()];
    public Ddakji proDdakji = new(), masterDdakji = new();
    public SceneObject? proRoot, masterRoot;
    public Text? kingBubbleCountT;
    public SceneObject? kingBubbleAgain;
    /// <summary>
    /// Dim writes this over the child images of a completed ddakji, replacing their colour.
    /// </summary>
    public Color ddakjiDimColor = new(0, 0, 0, 0);
    public static readonly Color kingAgainColor = new(1f, 0.313f, 0.686f, 1f);
    public Text? normalGameCountT, proGameCountT, masterGameCountT;
    public ImageOnline2? eventBanner;
    public SceneObject? startProStarEFX, startMasterStarEFX, endStarEFX;
    /// <summary>
    /// Index 0 is the child under deActive and 1 the one under active; the count and star arrays
    /// below use the same row rule.
    /// </summary>
    public SceneObject?[] kingPCDesc = new SceneObject?[2], kingMOBDesc = new SceneObject?[2];
    /// <summary>
    /// The second index is the step's column, and its size has to match ProColumns, whose length
    /// BindScreen loops over.
    /// </summary>
    public SceneObject?[,] proCountObj = new SceneObject?[2, 4];
    public SceneObject?[,] masterCountObj = new SceneObject?[2, 5];
    public SceneObject?[] masterStarx2 = new SceneObject?[2], masterStarx3 = new SceneObject?[2];
    public SceneObject? masterChargeDesc;
    public bool isProMasterCountFlickerAppear;

    /// <summary>
    /// The order matters because the step number serves as the column: step2 lights "Pansu_25".
    /// </summary>
    public static readonly string[] ProColumns = ["Pansu_5", "Pansu_10", "Pansu_25", "Pansu_50"];
    public static readonly string[] MasterColumns = ["Pansu_5", "Pansu_10", "Pansu_25", "Pansu_50", "Pansu_200"];

    private static SceneObject? Find(SceneObject? parent, string path) => parent?.Transform.Find(path)?.SceneObject;

    /// <summary>Finds the named children the drawing needs; one not found stays empty.</summary>
    public void BindScreen()
    {
        var king = normalDdakji[3];
        (kingPCDesc[0], kingPCDesc[1]) = (Find(king.deActive, "DescPC"), Find(king.active, "DescPC"));
        (kingMOBDesc[0], kingMOBDesc[1]) = (Find(king.deActive, "DescMOB"), Find(king.active, "DescMOB"));
        (masterStarx2[0], masterStarx2[1]) = (Find(masterDdakji.deActive, "Count+2"), Find(masterDdakji.active, "Count+2"));
        (masterStarx3[0], masterStarx3[1]) = (Find(masterDdakji.deActive, "Count+3"), Find(masterDdakji.active, "Count+3"));
        for (int c = 0; c < ProColumns.Length; c++)
            (proCountObj[0, c], proCountObj[1, c]) = (Find(proDdakji.deActive, ProColumns[c]), Find(proDdakji.active, ProColumns[c]));
        for (int c = 0; c < MasterColumns.Length; c++)
            (masterCountObj[0, c], masterCountObj[1, c]) = (Find(masterDdakji.deActive, MasterColumns[c]), Find(masterDdakji.active, MasterColumns[c]));
        masterChargeDesc = Find(masterDdakji.active, "Desc");
    }

    /// <summary>The banner's picture ("img", else "detail_img"); without a banner its place stays empty.</summary>
    public void ShowBanner()
    {
        if (eventBanner == null) return;
        // ResEventInfo sets infoBanner just before this call, so a later answer without a banner
        // also hides the one shown earlier.
        eventBanner.SceneObject.SetActive(infoBanner != null);
        if (infoBanner != null) eventBanner.Load(infoBanner.imgUrl.Length > 0 ? infoBanner.imgUrl : infoBanner.detailImgUrl);
    }

    /// <summary>The counts, all six ddakji and the king's flips, after the information answer.</summary>
    public void ProcessEventInfo()
    {
        if (normalGameCountT != null) normalGameCountT.Value = normalGameCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (proGameCountT != null) proGameCountT.Value = proGameCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (masterGameCountT != null) masterGameCountT.Value = masterGameCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // SetEventInfo clears these flags when the answer has no "P" or "M", which hides the whole
        // block.
        proRoot?.SetActive(proShown);
        masterRoot?.SetActive(masterShown);
        // Needs the states SetEventInfo has just stored; max is the number of ddakji and would
        // index past isJoinState.
        for (var t = DdakjiType.normal0; t < DdakjiType.max; t++) SetImageByState(t);
        SetKingDdakjiOpenRemainCount();
    }

    /// <summary>
    /// Switches all three objects off first, so each state names just what it shows. A complete
    /// ddakji has two looks, chosen by the last tap (clickIdx) and not by the ddakji being drawn:
    /// before a first tap clickIdx is max, so the active side shows with its mark, while after a
    /// tap on king, pro or master the deActive side does.
    /// </summary>
    private void SubSetImageByState(Ddakji d, DdakjiState state)
    {
        d.active?.SetActive(false);
        d.deActive?.SetActive(false);
        d.complete?.SetActive(false);
        switch (state)
        {
            case DdakjiState.notEnough:
                d.deActive?.SetActive(true);
                break;
            case DdakjiState.enough or DdakjiState.again:
                d.active?.SetActive(true);
                Find(d.active, "Flicker")?.SetActive(true);
                break;
            case DdakjiState.complete when clickIdx is >= DdakjiType.normal3king and <= DdakjiType.master:
                d.deActive?.SetActive(true);
                d.complete?.SetActive(true);
                break;
            case DdakjiState.complete:
                d.active?.SetActive(true);
                d.complete?.SetActive(true);
                Find(d.active, "Flicker")?.SetActive(false);
                break;
        }
    }

    /// <summary>Tints the image children of a ready ddakji, the flicker apart.</summary>
    private void Dim(SceneObject? active)
    {
        // The search also returns the image on the root itself, which the reference check below
        // leaves untouched.
        if (active == null) return;
        foreach (var image in active.GetComponentsInChildren<Image>(true))
            if (image.SceneObject.Name != "Flicker" && !ReferenceEquals(image.SceneObject, active)) image.Color = ddakjiDimColor;
    }

    /// <summary>
    /// Pro and master return inside the switch, so normalDdakji further down is indexed with 0 to 3
    /// only.
    /// </summary>
    public void SetImageByState(DdakjiType type)
    {
        var state = isJoinState[(int)type];
        switch (type)
        {
            case DdakjiType.pro:
                // complete is 4 but the last column is 3, so a finished pro ddakji keeps the label
                // of its final step.
                DrawSteps(proDdakji, state, proCountObj, proDdakjiStep == ProDdakjiStep.complete ? 3 : (int)proDdakjiStep);
                return;
            case DdakjiType.master:
                // With five columns, step4special and complete both light column 4.
                DrawSteps(masterDdakji, state, masterCountObj, masterDdakjiStep == MasterDdakjiStep.complete ? 4 : (int)masterDdakjiStep);
                // Clears both rows of both star sets, so a mark from the previous step or state
                // cannot stay beside the new one.
                foreach (var o in masterStarx2.Concat(masterStarx3)) o?.SetActive(false);
                masterChargeDesc?.SetActive(masterDdakjiStep == MasterDdakjiStep.step4special);
                var row = state == DdakjiState.notEnough ? 0 : 1;
                var three = masterDdakjiStep is MasterDdakjiStep.step4special or MasterDdakjiStep.complete;
                (three ? masterStarx3 : masterStarx2)[row]?.SetActive(true);
                return;
        }
        var d = normalDdakji[(int)type];
        SubSetImageByState(d, state);
        if (type == DdakjiType.normal3king)
        {
            // The edition picks the array and only the enough state picks the active side; a
            // complete king therefore uses the description under deActive.
            foreach (var o in kingPCDesc.Concat(kingMOBDesc)) o?.SetActive(false);
            (IsPortalCashEdition ? kingPCDesc : kingMOBDesc)[state == DdakjiState.enough ? 1 : 0]?.SetActive(true);
            if (state == DdakjiState.complete) Dim(d.active);
            return;
        }
        // A completed ddakji among the first three always shows its dimmed active side. These
        // lines override the deActive look that SubSetImageByState picks when the last tap was
        // king, pro or master.
        if (state != DdakjiState.complete) return;
        d.active?.SetActive(true);
        Dim(d.active);
        d.deActive?.SetActive(false);
    }

    /// <summary>
    /// Clears both rows, then lights one label. The column must lie inside the array, which the
    /// callers ensure by folding complete into the last step.
    /// </summary>
    private void DrawSteps(Ddakji d, DdakjiState state, SceneObject?[,] counts, int column)
    {
        foreach (var o in counts) o?.SetActive(false);
        SubSetImageByState(d, state);
        counts[state == DdakjiState.notEnough ? 0 : 1, column]?.SetActive(true);
        if (state == DdakjiState.complete) Dim(d.active);
    }

    /// <summary>"{flips taken}/3"; with one or two left the repeat bubble shows and the price note turns pink.</summary>
    public void SetKingDdakjiOpenRemainCount()
    {
        // kingBubbleCount holds the flips left: 3 left reads "0/3" and 1 left reads "2/3".
        if (kingBubbleCountT != null) kingBubbleCountT.Value = $"{maxKingCount - kingBubbleCount}/3";
        var again = kingBubbleCount is 1 or 2;
        kingBubbleAgain?.SetActive(again);
        var active = normalDdakji[3].active;
        // If no PC description is active, the MOB text gets the colour. White is written back
        // explicitly, or the pink would outlast the repeat.
        var pcShown = kingPCDesc.Any(o => o != null && o.ActiveSelf);
        if (Find(active, pcShown ? "DescPC/Text" : "DescMOB/Text")?.GetComponent<Text>() is { } note) note.Color = again ? kingAgainColor : Color.White;
    }

    /// <summary>Clip hooks of the screen's own animations.</summary>
    public void OBB_OnSoundDdakjiAppear() => SFXPlayer.PlaySound(SFX_OUTGAME.DDAKJI_APPEAR, null);
    public void OBB_OnEnableProMasterCountFlickerAppear() => isProMasterCountFlickerAppear = true;
    public void OBB_OnDisableProMasterCountFlickerAppear() => isProMasterCountFlickerAppear = false;

    public void OBB_OnSoundProMasterCountFlickerAppear()
    {
        // Silent until the enable hook has run and again after the disable hook, whatever the clip
        // fires in between.
        if (isProMasterCountFlickerAppear) SFXPlayer.PlaySound(SFX_OUTGAME.PRO_MASTER_COUNT_FLICKER_APPEAR, null);
    }
}
