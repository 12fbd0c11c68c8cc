/*
 * Plays and stops sounds on three channels and keeps their volumes in step with the stored on/off
 * switches. OnCreateInstance makes one base source per channel, subscribes to UserGameSetting and
 * reads the switches. The public play and stop methods pass their channel's list to the shared
 * Play and Stop helpers, while Update rereads the switches when the account changes and then
 * sweeps out finished extra sources. The code relies on index 0 of each list staying the base
 * source until OnDestroy.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Ui.Sound;

/// <summary>Hub where the sound manager hears of setting changes.</summary>
public sealed class UserGameSetting : QTL.Singleton<UserGameSetting>
{
    public delegate void OnSetting();

    public OnSetting? onSettingChanged;

    public void AddGameSettingHandler(OnSetting handler) => onSettingChanged += handler;
    public void RemoveGameSettingHandler(OnSetting handler) => onSettingChanged -= handler;

    public void OnSettingChanged()
    {
        if (onSettingChanged is not null) onSettingChanged();
    }
}

/// <summary>
/// The one sound manager: music, effect and voice channels, each a list whose element 0 is the
/// channel's base source. Plain plays are one-shots on the base source; delayed and looping plays
/// get an extra source that the per-frame sweep removes once it has stopped.
/// </summary>
public sealed class SoundManager : QTL.SingletonMono<SoundManager>
{
    public List<AudioSource> bgmSourceList = new();
    public List<AudioSource> sfxSourceList = new();
    public List<AudioSource> voiceSourceList = new();
    public AudioSource? bgmSource, sfxSource, voiceSource;
    /// <summary>
    /// Volumes and switches are kept apart: switching a channel off writes 0 to its sources but
    /// leaves its volume here, so switching it on restores the level.
    /// </summary>
    public float bgmVolume = 1f, sfxVolume = 1f, voiceVolume = 1f;
    public bool bgmOnOff = true, sfxOnOff = true, voiceOnOff = true;

    private bool _setUp;
    // The account whose switches were read last: the voice switch is stored per account, so it is read again once the login has filled the account.
    private long _switchAccount;

    protected override void OnCreateInstance()
    {
        if (_setUp) return;
        _setUp = true;
        bgmSource = SceneObject.AddComponent<AudioSource>();
        bgmSource.Loop = true;
        bgmSource.Pitch = 1;
        bgmSource.Volume = bgmVolume;
        sfxSource = SceneObject.AddComponent<AudioSource>();
        sfxSource.Pitch = 1;
        sfxSource.Volume = sfxVolume;
        voiceSource = SceneObject.AddComponent<AudioSource>();
        voiceSource.Pitch = 1;
        voiceSource.Volume = voiceVolume;
        // The base sources must be the first entries, since StopOne and Sweep spare index 0 and
        // Play sends one-shots there.
        bgmSourceList.Add(bgmSource);
        sfxSourceList.Add(sfxSource);
        voiceSourceList.Add(voiceSource);
        UserGameSetting.Instance.AddGameSettingHandler(OnSettingChanged);
        // The switches start as true in the fields, so the stored values are read at once instead
        // of waiting for the first change.
        OnSettingChanged();
    }

    public AudioSource? PlayBGM(AudioClip? clip, float delay = 0f, bool loop = true) => Play(bgmSourceList, clip, delay, loop, bgmVolume, bgmOnOff);
    public AudioSource? PlaySfx(AudioClip? clip, float delay = 0f, bool loop = false) => Play(sfxSourceList, clip, delay, loop, sfxVolume, sfxOnOff);
    public AudioSource? PlayVoice(AudioClip? clip, float delay = 0f, bool loop = false) => Play(voiceSourceList, clip, delay, loop, voiceVolume, voiceOnOff);

    public void StopBGM(AudioSource? source = null) => Stop(bgmSourceList, source);
    public void StopSfx(AudioSource? source = null) => Stop(sfxSourceList, source);
    public void StopVoice(AudioSource? source = null) => Stop(voiceSourceList, source);

    public void AllStop()
    {
        StopBGM();
        StopVoice();
        StopSfx();
    }

    public void SetBGMVolume(float volume) { bgmVolume = volume; Apply(bgmSourceList, bgmVolume, bgmOnOff); }
    public void SetSFXVolume(float volume) { sfxVolume = volume; Apply(sfxSourceList, sfxVolume, sfxOnOff); }
    public void SetVoiceVolume(float volume) { voiceVolume = volume; Apply(voiceSourceList, voiceVolume, voiceOnOff); }

    /// <summary>Rereads the three switches and reapplies the volumes.</summary>
    public void OnSettingChanged()
    {
        _switchAccount = CoreServices.UserInfo.crt_dt;
        bgmOnOff = UserDefault.GetBool(UserDefault.eKEY_BOOL.BGM);
        sfxOnOff = UserDefault.GetBool(UserDefault.eKEY_BOOL.EFFECT);
        voiceOnOff = UserDefault.GetBool(UserDefault.eKEY_BOOL.VOICE);
        Apply(bgmSourceList, bgmVolume, bgmOnOff);
        Apply(sfxSourceList, sfxVolume, sfxOnOff);
        Apply(voiceSourceList, voiceVolume, voiceOnOff);
    }

    /// <summary>
    /// Stores a channel switch (BGM, EFFECT or VOICE) and saves the settings at once, then applies it,
    /// so a switch is never lost when the click that set it is cut short.
    /// </summary>
    public static void SetSwitch(UserDefault.eKEY_BOOL key, bool on)
    {
        UserDefault.SetBool(key, on);
        UserDefault.Save();
        // With no active manager, storing is enough: OnCreateInstance reads the switches when one
        // is made.
        if (IsActive) Instance?.OnSettingChanged();
    }

    public static bool IsValid(List<AudioSource> list, AudioSource? source) => source is not null && list.Contains(source);

    /// <summary>
    /// Returns the source that plays the clip, or null for a null clip or an empty list.
    /// PlaySfx(clip) uses list[0], while PlaySfx(clip, 0.5f) adds a source and starts it half a
    /// second later.
    /// </summary>
    private AudioSource? Play(List<AudioSource> list, AudioClip? clip, float delay, bool loop, float volume, bool onOff)
    {
        if (clip is null || list.Count == 0) return null;
        AudioSource source;
        // Loop, Clip and a delayed start belong to a whole source, so setting them on the base
        // source would disturb the one-shots sharing it.
        if (delay != 0 || loop)
        {
            source = SceneObject.AddComponent<AudioSource>();
            source.Pitch = 1;
            list.Add(source);
        }
        else source = list[0];
        // A switched-off channel still plays, at volume 0, so waits on IsPlaying keep their timing
        // and switching it on mid-clip makes the sound audible.
        source.Volume = onOff ? volume : 0f;
        if (ReferenceEquals(source, list[0]))
            source.PlayOneShot(clip, volume);
        else
        {
            source.Loop = loop;
            source.Clip = clip;
            if (delay > 0) source.PlayDelayed(delay);
            else source.Play();
        }
        return source;
    }

    private static void Stop(List<AudioSource> list, AudioSource? source)
    {
        if (source is null)
        {
            // Walks backwards because StopOne removes extra sources from the list; a forward walk
            // would skip the entry after each removal.
            for (int i = list.Count - 1; i >= 0; i--)
                if (i < list.Count && list[i]) StopOne(list, list[i]);
            return;
        }
        StopOne(list, source);
    }

    /// <summary>
    /// Ignores a source that is not in the list. The base source is stopped but kept, which
    /// silences its one-shots together; an extra source is also removed and destroyed.
    /// </summary>
    private static void StopOne(List<AudioSource> list, AudioSource source)
    {
        int index = list.IndexOf(source);
        if (index < 0) return;
        source.Stop();
        if (index == 0) return;
        list.RemoveAt(index);
        EngineObject.Destroy(source);
    }

    private static void Apply(List<AudioSource> list, float volume, bool onOff)
    {
        foreach (var s in list)
            if (s) s.Volume = onOff ? volume : 0f;
    }

    /// <summary>
    /// Stops at index 1 to keep the base source. For [base, A stopped, B playing], B is kept and A
    /// removed, leaving [base, B]. An entry that no longer tests true is removed without a destroy
    /// call.
    /// </summary>
    private static void Sweep(List<AudioSource> list)
    {
        for (int i = list.Count - 1; i >= 1; i--)
        {
            var s = list[i];
            if (s && s.IsPlaying) continue;
            list.RemoveAt(i);
            if (s) EngineObject.Destroy(s);
        }
    }

    protected override void Update()
    {
        // OnSettingChanged records the current account, so this rereads once per change and not on
        // every frame.
        if (_setUp && _switchAccount != CoreServices.UserInfo.crt_dt) OnSettingChanged();
        Sweep(bgmSourceList);
        Sweep(sfxSourceList);
        Sweep(voiceSourceList);
    }

    protected override void OnDestroy()
    {
        // Runs while the lists are still filled, because Stop finds the extra sources there; the
        // base sources are destroyed separately below.
        AllStop();
        // The hub is touched only while active, so teardown does not ask for an instance just to
        // unsubscribe.
        if (UserGameSetting.IsActive) UserGameSetting.Instance.RemoveGameSettingHandler(OnSettingChanged);
        foreach (var s in new[] { bgmSource, sfxSource, voiceSource })
            if (s) EngineObject.Destroy(s);
        // Once the lists are empty, a late Play returns null instead of using a destroyed source.
        bgmSourceList.Clear();
        sfxSourceList.Clear();
        voiceSourceList.Clear();
    }
}
