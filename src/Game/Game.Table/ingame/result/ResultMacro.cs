using System.Numerics;
using Matgo.Engine;
using Matgo.RoomProtocol;
using Matgo.Core;

namespace Matgo.Game.InGame.Result;

/// <summary>
/// The five canned-chat buttons of the result. Each stands for a mood and sends one of its lines,
/// drawn at random; no free text is ever sent. One line a second: the buttons dim for that second.
/// </summary>
public sealed class ResultMacro : TableBehaviour
{
    public const float SendInterval = 1.0f, OpenTime = 0.4f, CloseTime = 0.2f;

    public SceneObject containerObj = null!;
    public RectTransform? macroBg;
    public readonly List<ResultMacroButton> macroBtnList = new();
    public CanvasGroup? buttonGroup;
    public int gameResultIdx;
    public Vector3 closePosition;
    /// <summary>Draws an index below the bound; tests fix it.</summary>
    public static Func<int, int> Pick { get; set; } = Random.Shared.Next;

    static ResultMacro() => ProcessState.Register(() => Pick = Random.Shared.Next);
    public bool coolingDown { get; private set; }

    protected override void Awake()
    {
        if (macroBg != null) closePosition = new Vector3(0, -macroBg.SizeDelta.Y, 0);
    }

    public void SetMacroChatting(SC_Request request)
    {
        var res = request.Reqresult;
        gameResultIdx = res?.ResultType == eGAME_RESULT.NAGARI || res?.WinnerGsn < 0 ? ResultMacroLines.Drawn
            : Table.Scene.IsMyGsn(res?.WinnerGsn ?? -1) ? ResultMacroLines.Won : ResultMacroLines.Lost;
        for (int i = 0; i < macroBtnList.Count && i < ResultMacroLines.macroTypes.GetLength(1); i++)
            macroBtnList[i].SetType(ResultMacroLines.macroTypes[gameResultIdx, i]);
    }

    public void Open()
    {
        containerObj.SetActive(true);
        if (!Table.Scene.IsLandScape()) return;
        Tweens.Kill(containerObj.Transform, false);
        containerObj.Transform.MoveLocal(Vector3.Zero, OpenTime).SetEase(Ease.OutExpo);
    }

    public void Close(bool isNow)
    {
        Tweens.Kill(containerObj.Transform, false);
        if (isNow || !Table.Scene.IsLandScape())
        {
            containerObj.SetActive(false);
            return;
        }
        containerObj.Transform.MoveLocal(closePosition, CloseTime).SetEase(Ease.InExpo).OnComplete(() => containerObj.SetActive(false));
    }

    public void OnMacroClick(SceneObject? btnObj)
    {
        if (coolingDown) return;
        var type = btnObj?.GetComponent<ResultMacroButton>()?.type ?? eRESULT_MACRO_TYPE.NONE;
        var lines = ResultMacroLines.Lines(type, gameResultIdx);
        if (lines.Count == 0) return;
        string line = lines[Math.Clamp(Pick(lines.Count), 0, lines.Count - 1)];
        if (string.IsNullOrEmpty(line)) return;
        Table.Scene.toGRC.SendMacroChatting(new CS_MacroChatting { Msg = line, MacroIndex = (int)type });
        Table.Layer<ResultLayer>()?.ShwoMeMacroChatting(line);
        Table.Audio.PlaySfx(ResultSounds.ButtonClick);
        CoolDown();
    }

    // The room takes one line a second from a seat; the buttons say so instead of sending in vain.
    private void CoolDown()
    {
        coolingDown = true;
        if (buttonGroup != null) buttonGroup.Alpha = 0.5f;
        Tweens.DelayedCall(this, SendInterval, () =>
        {
            coolingDown = false;
            if (buttonGroup != null) buttonGroup.Alpha = 1f;
        });
    }
}

/// <summary>One canned-chat button: its mood and label.</summary>
public sealed class ResultMacroButton : Behaviour
{
    public Text? nameText;
    public eRESULT_MACRO_TYPE type;

    public void SetType(eRESULT_MACRO_TYPE pType)
    {
        type = pType;
        if (pType != eRESULT_MACRO_TYPE.NONE && nameText != null) nameText.Value = ResultMacroLines.Label(pType);
    }
}

/// <summary>The speech bubble of one seat: a line for one second; a new line restarts the second.</summary>
public sealed class MacroChattingPopup : TableBehaviour
{
    public const float INVOKE_FREE_TIME = 1.0f;

    public Transform? photoMacro;
    public Text? macroText;
    public eDISPLAY_TYPE displayType = eDISPLAY_TYPE.NONE;
    private Tween? pendingHide;

    private UserInfo? Seat => Table.Seats?.GetUserInfo(displayType);

    // The seat's photo sits inside the bubble while it shows, and goes home under the panel after.
    private static void MovePhoto(Transform? photo, Transform? to)
    {
        if (photo == null || to == null || photo.Parent == to) return;
        photo.SetParent(to, false);
        photo.LocalPosition = System.Numerics.Vector3.Zero;
    }

    public void SetMacroText(string msg)
    {
        if (macroText != null) macroText.Value = msg;
        SceneObject.SetActive(true);
        MovePhoto(Seat?.photoContainer, photoMacro);
        pendingHide?.Kill();
        pendingHide = Tweens.DelayedCall(this, INVOKE_FREE_TIME, OBB_ResetMacroText);
    }

    public void OBB_ResetMacroText()
    {
        MovePhoto(Seat?.photoContainer, Seat?.photoBG);
        pendingHide?.Kill();
        pendingHide = null;
        if (macroText != null) macroText.Value = "";
        SceneObject.SetActive(false);
    }
}
