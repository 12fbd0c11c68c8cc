/*
 * Picks the music clip for a screen and passes it to SoundManager, keeping the returned source in
 * currentBGM so that the next request can compare clips. Instance builds the player from its
 * resource on first use and keeps it across scene loads. The named play methods only choose a
 * clip; Play decides whether the music changes.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.Ui.Sound;

public enum eGC_DAY_NIGHT { DAY = 0, NIGHT = 1, NONE = 2 }

/// <summary>One music track at a time; the same clip is never restarted.</summary>
public sealed class BGMPlayer : Behaviour
{
    private static readonly ProcessSlot<BGMPlayer> s_slot = new();

    public AudioSource? currentBGM;
    public AudioClip? introBGM, introBGMMatgo, introBGMGostop, channelBGM, marbleWorldBGM, goldCarBGMDay, goldCarBGMNight;

    public static BGMPlayer Instance
    {
        get
        {
            if (s_slot.Value is { } held) return held;
            if (!Resources.Exists("BGMPlayer")) throw new InvalidOperationException("BGMPlayer" + " prefab not found!");
            var obj = Resources.Instantiate("BGMPlayer");
            var player = obj?.GetComponent<BGMPlayer>() ?? throw new InvalidOperationException("BGMPlayer" + " is failed Instantiate");
            obj!.Transform.SetParent(null, false);
            obj.Transform.LocalPosition = default;
            EngineObject.DontDestroyOnLoad(obj);
            s_slot.Hold(player);
            return player;
        }
    }

    public void Play(AudioClip? clip)
    {
        if (clip is null) return;
        if (currentBGM && currentBGM!.Clip == clip) return;
        if (currentBGM) Stop();
        // Looping makes SoundManager use an extra source with its Clip set, which the comparison
        // above needs. Without a manager, currentBGM stays null and the next request tries again.
        currentBGM = SoundManager.Expect()?.PlayBGM(clip, 0f, true);
    }

    public void Stop()
    {
        // Stops the whole music channel, since no source is passed.
        currentBGM = null;
        SoundManager.Expect()?.StopBGM();
    }

    public void PlayIntroBGM()
    {
        var clip = introBGM;
        if (QTL_Environment_0.Instance.isQuilnStorePC)
            clip = GameData.argsInfo.GameType switch
            {
                eGAME_TYPE.GOSTOP => introBGMGostop,
                eGAME_TYPE.MATGO => introBGMMatgo,
                _ => introBGM,
            };
        Play(clip);
    }

    public void PlayChannelBGM() => Play(channelBGM);
    public void PlayMarbleWorldBGM() => Play(marbleWorldBGM);
    /// <summary>
    /// DAY and NONE both get the day clip.
    /// </summary>
    public void PlayGoldCarBGM(eGC_DAY_NIGHT daynight) => Play(daynight == eGC_DAY_NIGHT.NIGHT ? goldCarBGMNight : goldCarBGMDay);
}
