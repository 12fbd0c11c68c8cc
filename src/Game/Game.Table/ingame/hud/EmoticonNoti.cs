using System.Collections;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.InGame.Hud;

/// <summary>
/// The emoticon display of one seat: shows one emoticon for <see cref="ShowTime"/> seconds under
/// its kind's anchor, then keeps the hidden object for the next time the same one is shown.
/// </summary>
public sealed class EmoticonNoti : TableBehaviour
{
    public readonly record struct EmoticonKey(string effectCode, int type);

    public const int CACHE_MAX = 10;
    public const float ShowTime = 1.8f;

    public eDISPLAY_TYPE displayType = eDISPLAY_TYPE.NONE;
    /// <summary>The template a basic emoticon is copied from; its image takes the picture first.</summary>
    public SceneObject? basicEmoticonObj;
    public Image? basicEmoticonImg;
    public readonly List<Sprite?> emoticonBasic = new();
    /// <summary>Templates of the mascot and text emoticons, by number.</summary>
    public readonly List<SceneObject?> emoticonVushi = new(), emoticonText = new();
    public int selectedEmoticonIndex;
    public EmoticonLayer.eEMOTICON_TYPE emoticonType;
    /// <summary>One anchor per kind, by <see cref="EmoticonLayer.eEMOTICON_TYPE"/>.</summary>
    public readonly Transform?[] emoticonPosition = new Transform?[EmoticonLayer.EMOTICON_TAB_MAX];
    public Transform? emoticonCache;
    public EmoticonKey showEmoticonKey;
    public SceneObject? showEmoticon;
    public readonly OrderedDictionary<EmoticonKey, SceneObject> emoticonCacheDic = new();
    public Vector3 emoticonLocalPosition;
    private Routine? _hide;

    /// <summary>Shows emoticon <paramref name="number"/> of the code's kind; nothing for an unowned or unknown one.</summary>
    public void Show(int number, string? effectCode)
    {
        // A second one before the first has gone replaces it; the first goes to the cache.
        if (showEmoticon != null) OBB_Hide();
        selectedEmoticonIndex = number;
        emoticonType = EmoticonLayer.GetEmoticonType(effectCode);
        var key = new EmoticonKey(EmoticonLayer.GetEmoticonType(emoticonType), number);
        if (emoticonCacheDic.Remove(key, out var cached) && cached.IsAlive) showEmoticon = cached;
        else if (Make(number, effectCode) is { } made) showEmoticon = made;
        else return;
        SetEmoticonObj(showEmoticon, true);
        showEmoticonKey = key;
        Table.Audio.PlaySfx(emoticonType == EmoticonLayer.eEMOTICON_TYPE.VUSHI ? "SfxNotifyEmoticonVushi" : "SfxNotifyEmoticon");
        _hide = StartRoutine(HideLater());
    }

    private SceneObject? Make(int number, string? effectCode)
    {
        SceneObject? template;
        if (emoticonType == EmoticonLayer.eEMOTICON_TYPE.NONE)
        {
            var picture = At(emoticonBasic, number);
            template = picture == null ? null : basicEmoticonObj;
            if (template != null && basicEmoticonImg != null)
            {
                basicEmoticonImg.Sprite = picture;
                basicEmoticonImg.SetNativeSize();
            }
        }
        else
        {
            if (!CheckUserEffect(effectCode)) return null;
            template = At(emoticonType == EmoticonLayer.eEMOTICON_TYPE.TEXT ? emoticonText : emoticonVushi, number);
        }
        if (template == null || emoticonCache == null)
        {
            AppLog.Warning($"no emoticon {number} of kind {emoticonType}");
            return null;
        }
        template.Transform.LocalPosition = emoticonLocalPosition;
        var o = EngineObject.Instantiate(template, emoticonCache);
        o.Name = $"{emoticonType}_{number}";
        return o;
    }

    private static T? At<T>(List<T?> list, int number) where T : class => number >= 0 && number < list.Count ? list[number] : null;

    /// <summary>Whether the seat's user owns the kind's effect.</summary>
    public bool CheckUserEffect(string? effectCode) =>
        Table.Seats?.GetUserInfo(displayType) is { } seat && seat.GetUserEmoticonEffect(effectCode ?? "");

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(ShowTime);
        _hide = null;
        OBB_Hide();
    }

    public void OBB_Hide()
    {
        if (_hide != null)
        {
            StopRoutine(_hide);
            _hide = null;
        }
        if (showEmoticon == null) return;
        var hidden = showEmoticon;
        showEmoticon = null;
        SetEmoticonObj(hidden, false);
        if (emoticonCacheDic.Count > CACHE_MAX)
        {
            var (firstKey, first) = emoticonCacheDic.GetAt(0);
            emoticonCacheDic.Remove(firstKey);
            EngineObject.Destroy(first);
        }
        emoticonCacheDic[showEmoticonKey] = hidden;
    }

    public void SetEmoticonObj(SceneObject? obj, bool active)
    {
        var anchor = emoticonPosition[(int)emoticonType];
        if (anchor != null) TableKit.Show(anchor.SceneObject, active);
        if (obj == null) return;
        var parent = active ? anchor : emoticonCache;
        if (parent != null) obj.Transform.SetParent(parent, false);
        TableKit.Show(obj, active);
        obj.Transform.LocalPosition = emoticonLocalPosition;
        obj.Transform.LocalScale = Vector3.One;
    }
}
