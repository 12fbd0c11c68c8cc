using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Setting;

/// <summary>
/// The settings scene "Setting": the sound, game, graphics and notices tabs, the bottom bar and
/// the version. The invitation setting is read from the server when it opens (the notices tab is
/// filled with the answer) and written back when it closes, if it changed.
/// </summary>
public sealed class SettingScene : QRVScene<SettingScene>
{
    /// <summary>The settings' state of this lobby visit, taken as the scene is made and handed to its parts.</summary>
    public readonly SettingShared settings = LobbyVisit.Current.Setting;

    public const string SceneName = "Setting";

    public QTLTab? tab;
    public SettingSound? settingSound;
    public SettingGame? settingGame;
    public SettingGraphic? settingGraphic;
    public SettingNoti? settingNoti;
    public QRVHandle qrvHandle = new();
    public PinduHandle pinduHandle = new();
    public Canvas? mainCanvas;

    /// <summary>Whether the notices tab has been filled (after the server's answer).</summary>
    public bool NotiFilled { get; private set; }

    protected override void Start()
    {
        settings.isFriendInviteChanged = false;
        tab?.OpenTab(0);
        settingSound?.UpdateInfo();
        settingGame?.UpdateInfo();
        settingGraphic?.UpdateInfo();
        SettingOptionSync.Open(qrvHandle, OnUserOption);
        if (QTL_Environment_0.Instance.isPindu)
            pinduHandle.RequestMe((_, success) =>
            {
                if (!success) return;
                foreach (var extern_ in new[] { settingGame?.externUiS, settingNoti?.externUiS })
                {
                    extern_?.Init();
                    extern_?.Refresh();
                }
            });
    }

    private void OnUserOption(string? json)
    {
        SettingOptionSync.StoreAnswer(json);
        settingNoti?.UpdateInfo();
        NotiFilled = true;
    }

    protected override void OnDestroy()
    {
        // The scene's own facade goes with it; the update is sent on the run-long one so its answer is still heard.
        if (settings.isFriendInviteChanged)
            SettingOptionSync.Send(QRVHandle_0.qrvHandle, UserDefault.GetBool(UserDefault.eKEY_BOOL.FRIEND_INVITE_ACCEPT));
        base.OnDestroy();
        qrvHandle.Destroy();
    }

    public override Canvas? GetMainCanvas() => mainCanvas;
}
