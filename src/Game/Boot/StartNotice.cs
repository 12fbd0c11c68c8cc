using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Boot;

/// <summary>
/// What the start has to tell the player (a damaged database set aside), shown once in a message
/// box once the lobby stands ready and its chain of popups has run, so neither a scene change of the
/// intro nor the chain takes it away unread.
/// </summary>
public sealed class StartNotice : Behaviour
{
    public const string DamagedDatabaseLine = "저장된 게임 데이터가 손상되어 새 데이터로 시작합니다.";

    private string text = "";

    /// <summary>The message about a damaged database set aside as <paramref name="setAsidePath"/> at <paramref name="atUtc"/>.</summary>
    public static string DamagedDatabase(string setAsidePath, DateTime atUtc) =>
        DamagedDatabaseLine + "\n손상된 파일은 같은 폴더에 " + Path.GetFileName(setAsidePath) + " 이름으로 보관했습니다. ("
        + atUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + ")";

    /// <summary>Keeps <paramref name="text"/> across the start's scenes until the lobby shows it.</summary>
    public static void Install(string text)
    {
        var holder = new SceneObject(nameof(StartNotice));
        EngineObject.DontDestroyOnLoad(holder);
        holder.AddComponent<StartNotice>().text = text;
        AppLog.Warning("start notice: " + text.ReplaceLineEndings(" "));
    }

    protected override void Update()
    {
        if (MobChannelScene.Instance is not { } lobby || !lobby.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish)) return;
        // Once the lobby's chain of popups has run: its steps close what is open beside them.
        var chain = ChannelServices.AutoPopup;
        if ((int)chain.popupStep < AutoPopupController.StepCount || chain.PendingResume != null) return;
        // Tried again on the next frame while the lobby's popups cannot open yet.
        if (GlobalPopup_0.MessageBox(text, eQTL_POPUP_GOTO.NONE) is not null) EngineObject.Destroy(SceneObject);
    }
}
