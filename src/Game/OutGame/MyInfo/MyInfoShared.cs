using Matgo.Core;

namespace Matgo.Game.OutGame.MyInfo;

/// <summary>The play records of the three game types, kept for the run from the last my-info answer.</summary>
public sealed class MyInfoShared
{
    /// <summary>The current lobby visit's; for code outside the feature, which is not handed it.</summary>
    public static MyInfoShared Instance => LobbyVisit.Current.MyInfo;

    public const int DUNRO = 1, MATGO = 3, GOSTOP = 4;

    private Definition.PlayInfo? dunro = new(), matgo = new(), gostop = new();

    public Definition.PlayInfo dunroPlayInfo { get => dunro ??= new(); set => dunro = value; }
    public Definition.PlayInfo matgoPlayInfo { get => matgo ??= new(); set => matgo = value; }
    public Definition.PlayInfo gostopPlayInfo { get => gostop ??= new(); set => gostop = value; }

    /// <summary>The record of <see cref="GOSTOP"/>, <see cref="MATGO"/>, or otherwise <see cref="DUNRO"/>.</summary>
    public Definition.PlayInfo Of(int gameType) => gameType switch
    {
        GOSTOP => gostopPlayInfo,
        MATGO => matgoPlayInfo,
        _ => dunroPlayInfo,
    };

    /// <summary>Copies an answer's record into the game type's; an absent one leaves it as it was.</summary>
    public void Store(int gameType, JsonDictionary? record)
    {
        if (record == null) return;
        var parsed = Definition.PlayInfo.Parse(record);
        switch (gameType)
        {
            case GOSTOP: gostopPlayInfo = parsed; break;
            case MATGO: matgoPlayInfo = parsed; break;
            default: dunroPlayInfo = parsed; break;
        }
    }
}
