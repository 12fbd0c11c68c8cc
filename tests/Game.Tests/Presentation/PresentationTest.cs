using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Matgo.Tests.Game.Play;

namespace Matgo.Tests.Game.Presentation;

/// <summary>
/// A table built with the real presentation layers (effects, artwork, character) over the recording
/// stand-ins of the other slots; the table's sounds and voices are recorded by name.
/// </summary>
public abstract class PresentationTest : TableTest
{
    protected PresentationTest(int seats = 2, eGAME_TYPE game = eGAME_TYPE.MATGO) : base(build: false)
    {
        GameData.categoryInfo.gameType = game;
        InGamePresentation.Enable();
        Scene = LoadTable(seats: seats);
        Frame();
    }

    protected static InGameEffectLayer Layer => InGameEffectLayer.Instance!;
    protected static TableMusicStandIn Music => (TableMusicStandIn)TableKit.Music;

    /// <summary>Voice banks for the seats under their content keys, built as the game builds them.</summary>
    protected static void RegisterVoiceBanks(Func<eMG_VOICE_TYPE, SceneObject>? build = null)
    {
        foreach (var type in Enum.GetValues<eMG_VOICE_TYPE>())
            Resources.RegisterTemplate(MatgoVoiceClips.BankKey(type), () => (build ?? TableAudioBanks.BuildVoiceBank)(type));
    }

    public override void Dispose()
    {
        InGamePresentation.Live = false;
        QTL_Environment_0.Instance.storeType = eSTORE_TYPE.QUILN_STORE;
        base.Dispose();
    }
}
