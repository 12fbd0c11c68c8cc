using System.Collections;
using Matgo.Engine;

namespace Matgo.Game.InGame.Hud;

/// <summary>The start button's two faces, and the start that answers by itself after five seconds.</summary>
public sealed class InGameBtnStart : TableBehaviour
{
    public const float AutoStartDelay = 5.0f;

    public SceneObject? buttonReal, buttonTraining;
    /// <summary>The line over the real start that says how long a turn lasts.</summary>
    public Text? turnTimeText;

    /// <summary>"한 턴 10초 · 시간이 지나면 자동으로 진행합니다" (6 seconds in a fast room).</summary>
    public static string TurnTimeLine(bool fast) =>
        "한 턴 " + (fast ? 6 : 10).ToString(System.Globalization.CultureInfo.InvariantCulture) + "초 · 시간이 지나면 자동으로 진행합니다";
    public InGameUILayer layer = null!;
    private Routine? _kick;

    public bool IsRealShown => TableKit.Shown(buttonReal);
    public bool IsTrainingShown => TableKit.Shown(buttonTraining);
    public bool AutoStartPending => _kick is { IsDone: false };

    public void ShowButton(bool isReal)
    {
        if (isReal)
        {
            TableKit.Show(buttonReal, true);
            TableKit.Show(buttonTraining, false);
            if (turnTimeText != null) turnTimeText.Value = TurnTimeLine(Table.Scene.gameSpeed == RoomProtocol.eGAMESPEED.FAST);
            CancelKick();
            if (layer.StartType != RoomProtocol.eSTART_TYPE.HOGU) _kick = StartRoutine(KickLater());
            Table.Audio.PlaySfx("SfxBtnStart");
        }
        else
        {
            TableKit.Show(buttonReal, false);
            TableKit.Show(buttonTraining, true);
        }
    }

    public void HideButton()
    {
        CancelKick();
        TableKit.Show(buttonReal, false);
        TableKit.Show(buttonTraining, false);
    }

    private IEnumerator KickLater()
    {
        yield return new WaitForSeconds(AutoStartDelay);
        _kick = null;
        OBB_AutoPlayKick();
    }

    /// <summary>Under auto play the player leaves instead of starting another hand.</summary>
    public void OBB_AutoPlayKick()
    {
        if (Table.AutoPlay.isAutoPlay)
        {
            Table.Scene.TryUserExit();
            return;
        }
        CancelKick();
        if (layer.StartType == RoomProtocol.eSTART_TYPE.REAL) layer.OnClickStart();
    }

    private void CancelKick()
    {
        if (_kick == null) return;
        StopRoutine(_kick);
        _kick = null;
    }
}
