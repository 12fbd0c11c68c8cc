/*
 * Holds each option as a current and a saved value, so that closing can tell what differs.
 * OptionLayer opens the popup, calls SetRoomInfo to load both values from the store, then Show;
 * the click handlers change only the current value and redraw it. OnClickClose writes the
 * differences, sends them to the room in one message and calls Hide, which ends in
 * OptionLayer.CloseOption at once or after the slide. Awake has to run before this, because it
 * fills the voice list that the "off" index is counted from.
 */
using System.Globalization;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Hud;

/// <summary>
/// The in-game options: music, effects, the seat voice, the card speed and (on phones) vibration,
/// with the room's rule line and win limit. It loads the stored settings at each opening and, on
/// closing, stores what changed and tells the room (anything but vibration).
/// </summary>
public sealed class OptionPopup : TableBehaviour
{
    public sealed class voiceItem
    {
        public string name = "";
        public string displayName = "";
    }

    public const float MOB_GRID_POSITION = 25.0f, IOS_GRID_POSITION = 12.0f;
    public const float SlideTime = 0.4f, SlideDistance = 488, PortraitStartX = -340;

    public SceneObject? containerObj;
    public Text? roomInfo, getLimit;
    public OptionButton? speedButtonFast, speedButtonSlow, soundBGMOn, soundBGMOff, soundEFFECTOn, soundEFFECTOff, voiceOn, voiceOff;
    public ToggleGroup? voiceToggleGroup;
    /// <summary>
    /// Filled by the builder on the PC edition and empty elsewhere. A toggle's place here is its
    /// voice index, so the order must stay that of the eMG_VOICE_TYPE values.
    /// </summary>
    public readonly List<Toggle> voiceToggleList = new();
    public Color colorToggleEnable = Color.White, colorToggleDisable = Color.White;
    public readonly List<Text> voiceToggleTextList = new();
    public Color colorToggleTextEnable = Color.White, colorToggleTextDisable = Color.White;
    public Text? voiceString;
    public OptionButton? vibrationOn, vibrationOff;
    public SceneObject? objVibration, objGuideText;
    public RectTransform? transformGrid;
    /// <summary>
    /// One entry per voice in enum order, then "off" as the last one.
    /// </summary>
    public readonly List<voiceItem> voiceList = new();

    /// <summary>
    /// The current values follow the buttons; the saved ones are what the store held at opening or
    /// after the last close. An option counts as changed only while its two values differ.
    /// </summary>
    public bool currentBGMOn = true, savedBGMOn = true;
    public bool currentEFFECTOn = true, savedEFFECTOn = true;
    public bool currentVoiceOn = true, savedVoiceOn = true;
    public bool currentSpeedFast = true, savedSpeedFast = true;
    public bool currentVibrationOn = true, savedVibrationOn = true;
    public int currentVoiceIndex, savedVoiceIndex;
    public int voiceCount;
    /// <summary>
    /// The landscape panel's hidden x, worked out once in Awake; it stays 0 when the popup wakes in
    /// portrait, where PortraitStartX is used instead.
    /// </summary>
    public int offsetX;

    private static bool IsPc => QTL_Environment_0.Instance.isQuilnStorePC;
    private static bool IsPortrait => ScreenManager.IsPortraitScene();
    /// <summary>
    /// Relies on "off" being added last in Awake. With three voices voiceCount is 4 and "off" is
    /// index 3.
    /// </summary>
    private int OffIndex => voiceCount - 1;

    protected override void Awake()
    {
        foreach (var type in Enum.GetValues<eMG_VOICE_TYPE>())
            voiceList.Add(new voiceItem { name = VoiceHelper.ToString(type), displayName = VoiceHelper.ToName(type) });
        voiceList.Add(new voiceItem { name = "off", displayName = "끄기" });
        voiceCount = voiceList.Count;
        // The height is raised to at least 1 to avoid a division by zero. A 2400 by 1080 screen
        // gives about 2.22, so the panel starts at -590 and is shown at -590 + 488 = -102.
        if (!IsPortrait) offsetX = SlideOrigin(Screen.Width / (float)Math.Max(1, Screen.Height));
    }

    /// <summary>Where the landscape panel starts its slide, by the screen's width over its height.</summary>
    public static int SlideOrigin(float ratio) => ratio switch
    {
        < 1.8f => -490,
        < 1.9f => -492,
        < 2.1f => -518,
        < 2.2f => -546,
        < 2.3f => -590,
        < 2.4f => -613,
        _ => -490,
    };

    /// <summary>
    /// Fits the grid to the store: the Apple store loses the vibration row, gets the guide text and
    /// has its grid at 12 instead of 25. QUILN_STORE keeps the layout as built.
    /// </summary>
    protected override void Start()
    {
        var store = QTL_Environment_0.Instance.GetStoreType();
        if (store == eSTORE_TYPE.QUILN_STORE) return;
        bool apple = store == eSTORE_TYPE.APPLE_STORE;
        TableKit.Show(objVibration, !apple);
        TableKit.Show(objGuideText, apple);
        if (transformGrid != null) transformGrid.AnchoredPosition = transformGrid.AnchoredPosition with { Y = apple ? IOS_GRID_POSITION : MOB_GRID_POSITION };
    }

    /// <summary>
    /// Must run at each opening before the player can press anything: it sets the current and saved
    /// values together, so a popup closed untouched finds no difference.
    /// </summary>
    public void SetRoomInfo(string info, bool limit)
    {
        if (roomInfo != null) roomInfo.Value = info;
        if (getLimit != null) getLimit.Value = LimitText(limit, Table.Scene);
        currentBGMOn = savedBGMOn = UserDefault.GetBool(UserDefault.eKEY_BOOL.BGM);
        currentEFFECTOn = savedEFFECTOn = UserDefault.GetBool(UserDefault.eKEY_BOOL.EFFECT);
        ShowBGM();
        ShowEffect();
        bool voice = UserDefault.GetBool(UserDefault.eKEY_BOOL.VOICE);
        if (IsPc)
        {
            currentVoiceOn = savedVoiceOn = voice;
            ShowVoiceOnOff();
        }
        // Phones have no separate voice switch, so a muted voice is shown as the "off" entry. The
        // PC edition keeps the stored voice selected even when muted, because its switch carries
        // the on/off state.
        currentVoiceIndex = savedVoiceIndex = IsPc || voice ? VoiceHelper.ToIndex(VoiceHelper.LoadUserDefault()) : OffIndex;
        ShowVoice();
        currentSpeedFast = savedSpeedFast = UserDefault.GetBool(UserDefault.eKEY_BOOL.SPEED);
        currentVibrationOn = savedVibrationOn = UserDefault.GetBool(UserDefault.eKEY_BOOL.VIBRATION);
        ShowSpeed();
        ShowVibration();
    }

    /// <summary>The win-limit sentence, its particle following the currency name; the quotes belong to the text.</summary>
    public static string LimitText(bool limit, InGameScene? scene)
    {
        string currency = scene?.getCurrencyName ?? "머니";
        // The first match wins: the limit, then the robot room, then marble, then the plain
        // sentence. With no scene and no limit the result is "상대의 소지머니를 모두 획득 가능", quotes
        // included.
        string format = limit ? "자신의 소지{0}까지 획득 가능"
            : scene?.IsHoguRobot ?? false ? "획득{0} 제한 없음"
            : scene?.useMarble ?? false ? "상대의 소지{0}을 모두 획득 가능"
            : "상대의 소지{0}를 모두 획득 가능";
        return "\"" + string.Format(CultureInfo.InvariantCulture, format, currency) + "\"";
    }

    /// <summary>
    /// Writes to one half only: true goes to the "on" button, false to the "off" button, and the
    /// other half is not touched. Either button may be null, as when the PC edition has no
    /// vibration row.
    /// </summary>
    private static void ShowPair(OptionButton? on, OptionButton? off, bool value)
    {
        if (value) { if (on != null) on.active = true; }
        else if (off != null) off.active = false;
    }

    private void ShowBGM() => ShowPair(soundBGMOn, soundBGMOff, currentBGMOn);
    private void ShowEffect() => ShowPair(soundEFFECTOn, soundEFFECTOff, currentEFFECTOn);
    private void ShowSpeed() => ShowPair(speedButtonFast, speedButtonSlow, currentSpeedFast);
    private void ShowVibration() => ShowPair(vibrationOn, vibrationOff, currentVibrationOn);

    /// <summary>
    /// Reached only on the PC edition. Muting greys and locks the voice toggles but leaves
    /// currentVoiceIndex alone, so the chosen voice is still there when the switch goes back on.
    /// </summary>
    private void ShowVoiceOnOff()
    {
        ShowPair(voiceOn, voiceOff, currentVoiceOn);
        foreach (var toggle in voiceToggleList)
        {
            toggle.Interactable = currentVoiceOn;
            if (toggle.Graphic != null) toggle.Graphic.Color = currentVoiceOn ? colorToggleEnable : colorToggleDisable;
        }
        foreach (var text in voiceToggleTextList) text.Color = currentVoiceOn ? colorToggleTextEnable : colorToggleTextDisable;
    }

    /// <summary>
    /// Shows the chosen voice by switching on its toggle on the PC edition, or by writing its name
    /// between the arrows elsewhere. An index outside the list in use is ignored.
    /// </summary>
    private void ShowVoice()
    {
        if (IsPc)
        {
            if (currentVoiceIndex >= 0 && currentVoiceIndex < voiceToggleList.Count) voiceToggleList[currentVoiceIndex].IsOn = true;
        }
        else if (voiceString != null && currentVoiceIndex >= 0 && currentVoiceIndex < voiceList.Count)
            voiceString.Value = voiceList[currentVoiceIndex].displayName;
    }

    private void Click() => Table.Audio.PlaySfx("SfxBtnClick");

    /// <summary>
    /// Like the other click handlers, changes only the value in memory and its display; the store,
    /// the sound manager and the room hear of it in OnClickClose.
    /// </summary>
    public void OnClickSoundBGM()
    {
        currentBGMOn = !currentBGMOn;
        ShowBGM();
        Click();
    }

    public void OnClickSoundEFFECT()
    {
        currentEFFECTOn = !currentEFFECTOn;
        ShowEffect();
        Click();
    }

    public void OnClickSpeed()
    {
        currentSpeedFast = !currentSpeedFast;
        ShowSpeed();
        Click();
    }

    public void OnClickVibration()
    {
        currentVibrationOn = !currentVibrationOn;
        ShowVibration();
        Click();
    }

    public void OnClickVoiceOnOff()
    {
        currentVoiceOn = !currentVoiceOn;
        ShowVoiceOnOff();
        Click();
    }

    /// <summary>
    /// Steps back through the voices and wraps at the start. With "off" at index 3, 0 goes to 3 and
    /// 3 goes to 2.
    /// </summary>
    public void OnClickVoiceLeft()
    {
        currentVoiceIndex = currentVoiceIndex <= 0 ? OffIndex : currentVoiceIndex - 1;
        ShowVoice();
        Click();
    }

    public void OnClickVoiceRight()
    {
        currentVoiceIndex = currentVoiceIndex >= OffIndex ? 0 : currentVoiceIndex + 1;
        ShowVoice();
        Click();
    }

    /// <summary>
    /// Changing the voice can report both the toggle going off and the one coming on; only the
    /// latter counts. The index is the toggle's place in voiceToggleList, and a toggle not found
    /// there changes nothing.
    /// </summary>
    public void OnToggleChanged(bool pChanged)
    {
        if (!pChanged || voiceToggleGroup?.ActiveToggle is not { } on) return;
        int index = voiceToggleList.IndexOf(on);
        if (index >= 0) currentVoiceIndex = index;
    }

    /// <summary>Stores what changed, tells the room what it must know, and hides the popup.</summary>
    public void OnClickClose()
    {
        bool changed = false;
        // 2 tells the room that a setting did not change, 1 means on or fast, 0 off or slow.
        // Turning off only the music sends speed 2, music 0, effects 2 and an empty voice type.
        int bgmChange = 2, effectChange = 2, speedChange = 2;
        string voiceType = "";
        if (currentBGMOn != savedBGMOn)
        {
            UserDefault.SetBool(UserDefault.eKEY_BOOL.BGM, currentBGMOn);
            bgmChange = currentBGMOn ? 1 : 0;
            changed = true;
        }
        if (currentEFFECTOn != savedEFFECTOn)
        {
            UserDefault.SetBool(UserDefault.eKEY_BOOL.EFFECT, currentEFFECTOn);
            effectChange = currentEFFECTOn ? 1 : 0;
            changed = true;
        }
        if (currentVoiceIndex != savedVoiceIndex)
        {
            voiceType = SaveVoiceIndex();
            changed = true;
        }
        // Comes after the voice index on purpose: SaveVoiceIndex writes VOICE as true, so when the
        // voice and the switch both changed, the switch must have the last word on the stored flag
        // and on voiceType.
        if (IsPc && currentVoiceOn != savedVoiceOn)
        {
            UserDefault.SetBool(UserDefault.eKEY_BOOL.VOICE, currentVoiceOn);
            voiceType = currentVoiceOn ? VoiceHelper.ToString(VoiceHelper.LoadUserDefault()) : "off";
            changed = true;
        }
        if (currentSpeedFast != savedSpeedFast)
        {
            UserDefault.SetBool(UserDefault.eKEY_BOOL.SPEED, currentSpeedFast);
            CardSpeed.isFast = currentSpeedFast;
            speedChange = currentSpeedFast ? 1 : 0;
            changed = true;
        }
        if (currentVibrationOn != savedVibrationOn) UserDefault.SetBool(UserDefault.eKEY_BOOL.VIBRATION, currentVibrationOn);
        UserDefault.Save();
        // What is stored is the base now: a second close during the slide out (the info button, the result) tells nothing twice.
        (savedBGMOn, savedEFFECTOn, savedVoiceOn, savedSpeedFast, savedVibrationOn, savedVoiceIndex) =
            (currentBGMOn, currentEFFECTOn, currentVoiceOn, currentSpeedFast, currentVibrationOn, currentVoiceIndex);
        // Called after the store is written, and on every close, whether or not a sound setting
        // changed.
        if (SoundManager.IsActive) SoundManager.Instance!.OnSettingChanged();
        if (changed) Table.Scene.toGRC.SendSetRoom(speedChange, bgmChange, effectChange, voiceType);
        Hide();
    }

    // "Off" is the voice switch itself (it mutes every seat's voice, as the settings scene's switch does).
    private string SaveVoiceIndex()
    {
        // Only the phone arrows can reach this index, since the PC toggles have no "off" entry.
        // The stored voice type is not overwritten here, only the switch.
        if (currentVoiceIndex >= OffIndex)
        {
            UserDefault.SetBool(UserDefault.eKEY_BOOL.VOICE, false);
            return "off";
        }
        var type = VoiceHelper.ToType(currentVoiceIndex);
        UserDefault.SetBool(UserDefault.eKEY_BOOL.VOICE, true);
        VoiceHelper.SaveUserDefault(type);
        MatgoVoiceClips.Instance?.SetVoiceType(eDISPLAY_TYPE.MY, type);
        return VoiceHelper.ToString(type);
    }

    /// <summary>
    /// Landscape adds the slide distance to the hidden x: -490 + 488 = -2. Show and PlaceShown
    /// share it, so the slide ends where the builder put the panel.
    /// </summary>
    private Vector3 ShownPosition => IsPortrait ? Vector3.Zero : new Vector3(offsetX + SlideDistance, 0, 0);

    /// <summary>Slides the panel in (phones); the PC panel stands where it is.</summary>
    public void Show()
    {
        if (IsPc || containerObj == null) return;
        var t = containerObj.Transform;
        // Ends any slide still running, so that two do not move the same panel.
        Tweens.Kill(containerObj);
        t.LocalPosition = IsPortrait ? new Vector3(PortraitStartX, 0, 0) : new Vector3(offsetX, 0, 0);
        t.MoveLocal(ShownPosition, SlideTime).SetEase(Ease.OutBack);
    }

    public void Hide()
    {
        if (IsPc || containerObj == null)
        {
            Table.Layer<OptionLayer>()?.CloseOption();
            return;
        }
        Tweens.Kill(containerObj);
        var to = IsPortrait ? new Vector3(PortraitStartX, 0, 0) : new Vector3(offsetX, 0, 0);
        // The layer closes the popup only when the slide ends. Until then a further close can come
        // in and start this slide again.
        containerObj.Transform.MoveLocal(to, SlideTime).SetEase(Ease.OutExpo).OnComplete(() => Table.Layer<OptionLayer>()?.CloseOption());
    }

    /// <summary>Where the panel stands when shown, for the builder.</summary>
    public void PlaceShown()
    {
        // Needs containerObj assigned and, in landscape, offsetX already set by Awake. On the PC
        // edition this alone places the panel, as Show returns early there.
        if (containerObj != null) containerObj.Transform.LocalPosition = ShownPosition;
    }
}
