/*
 * Draws one ranking row, and reuses the same drawing for a marker that repeats the player's row.
 * UpdateItem wipes the previous content and then fills the row from a SeasonRaceRankInfo, leaving
 * medal or number to SetRaceRankUI. The marker inherits that and adds placement:
 * SeasonRaceRankList hands it the row's position while the row is in the pooled window, or asks
 * for the top or bottom edge otherwise.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.SeasonRace;

/// <summary>One row of the race's rank list: the medal or the number, the picture with its frame, the nickname and the points.</summary>
public class SeasonRaceRankListItem : QTLTableViewItem
{
    public const int FIRST_RANK = 1;
    public const int SECOND_RANK = 2;
    public const int THIRD_RANK = 3;

    public Image? raceRankImage;
    public Text? raceRank;
    public ProfileUI? profileImage;
    public FrameBuilder? profileFrame;
    public Text? userName;
    public Text? racePoint;
    public Sprite? firstRankImage, secondRankImage, thirdRankImage;

    /// <summary>The row last shown, for the marker and the tests.</summary>
    public SeasonRaceRankInfo? shownInfo { get; private set; }

    public void UpdateItem(SeasonRaceRankInfo? rankInfo)
    {
        // Rows are pooled, so the values of the row shown before are wiped first. A null rank info
        // ends here, with shownInfo null and the texts empty.
        ClearItem();
        if (rankInfo is null) return;
        shownInfo = rankInfo;
        SetRaceRankUI(rankInfo.raceRank);
        profileImage?.Show(rankInfo.profileEffectCode, rankInfo.profileImageURL);
        profileFrame?.Show(rankInfo.profileFrame);
        if (userName is not null) UIUtil_0.LimitTextWidth(userName, rankInfo.userName, userName.RectTransform?.Size.X ?? 0);
        // Negative points are shown as 0.
        if (racePoint is not null) racePoint.Value = Math.Max(0, rankInfo.racePoint).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Hides both the medal and the number, then turns one back on, so a reused row never shows the
    /// two together. Rank 2 shows secondRankImage; rank 4 shows the text "4", and so would 0 or a
    /// negative rank show its number. If the needed widget is not assigned, both stay hidden.
    /// </summary>
    public void SetRaceRankUI(int rank)
    {
        QtlUtil.FunctionUtil.SetSafeActive(raceRankImage?.SceneObject, false);
        QtlUtil.FunctionUtil.SetSafeActive(raceRank?.SceneObject, false);
        var medal = rank switch { FIRST_RANK => firstRankImage, SECOND_RANK => secondRankImage, THIRD_RANK => thirdRankImage, _ => null };
        if (rank is >= FIRST_RANK and <= THIRD_RANK)
        {
            if (raceRankImage is null) return;
            raceRankImage.Sprite = medal;
            raceRankImage.SceneObject.SetActive(true);
            return;
        }
        if (raceRank is null) return;
        raceRank.Value = rank.ToString(CultureInfo.InvariantCulture);
        raceRank.SceneObject.SetActive(true);
    }

    public virtual void ClearItem()
    {
        shownInfo = null;
        if (raceRank is not null) raceRank.Value = "";
        profileImage?.ResetProfileUI();
        profileFrame?.Clear();
        if (userName is not null) userName.Value = "";
        if (racePoint is not null) racePoint.Value = "";
    }
}

/// <summary>The player's own row floating over the list: on the row while it is in sight, else pinned to the nearer edge.</summary>
public sealed class SeasonRaceMyRankMarker : SeasonRaceRankListItem
{
    public const float MYRANK_MARKER_TWEEN_SCALE_TO = 1.05f;
    public const float MYRANK_MARKER_TWEEN_TIME = 0.25f;

    public RectTransform? myRankMarkerTransform;
    public RectTransform? maxPostionY;
    public RectTransform? minPostionY;

    private Transform Marker => myRankMarkerTransform ?? Transform;

    /// <summary>Height on screen: world y grows downwards on the canvas.</summary>
    private static float Height(System.Numerics.Vector3 p) => -p.Y;

    /// <summary>
    /// Follows the row but stays between the two bounds; a bound that is not assigned sets no
    /// limit. With the upper bound at y 100 and the lower at y 500, a row at y 300 has height -300,
    /// between -500 and -100, so its position is copied. A row at y 50 has height -50, above -100,
    /// and the marker is pinned to y 100. Touching a bound counts as pinned.
    /// </summary>
    public void UpdateMyRankMarkerPosition(System.Numerics.Vector3 position)
    {
        if (minPostionY is not null && Height(position) <= Height(minPostionY.Position)) SetMyRankMarkerPositionBottom();
        else if (maxPostionY is null || Height(position) < Height(maxPostionY.Position)) Marker.Position = position;
        else SetMyRankMarkerPositionTop();
    }

    public void SetMyRankMarkerPositionTop()
    {
        // Only y changes, so the marker keeps the x and z it last had.
        if (maxPostionY is not null) Marker.Position = Marker.Position with { Y = maxPostionY.Position.Y };
    }

    public void SetMyRankMarkerPositionBottom()
    {
        if (minPostionY is not null) Marker.Position = Marker.Position with { Y = minPostionY.Position.Y };
    }

    public void PlayMyRankMarkerAdditionalEffect()
    {
        var marker = Marker;
        // A single pulse: up to 1.05 in a quarter of a second, then back to 1 in another quarter,
        // started by the first tween's completion.
        marker.Scale(new System.Numerics.Vector3(MYRANK_MARKER_TWEEN_SCALE_TO, MYRANK_MARKER_TWEEN_SCALE_TO, 0), MYRANK_MARKER_TWEEN_TIME)
            .SetEase(Ease.OutBack)
            .OnComplete(() => marker.Scale(new System.Numerics.Vector3(1, 1, 0), MYRANK_MARKER_TWEEN_TIME).SetEase(Ease.OutBack));
    }
}
