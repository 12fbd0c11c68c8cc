using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Xunit;

namespace Matgo.Tests.Game.Startup;

public sealed class OtherScene : QRVScene<OtherScene> { }

[Collection(StartupCollection.Name)]
public sealed class SceneBaseTests : StartupTest
{
    [Fact]
    public void A_new_scene_object_registers_itself_and_unlocks_the_pump()
    {
        QRVHandle_0.SetPopEvent(false);
        var scene = new SceneObject("A").AddComponent<RecordingScene>();
        Assert.False(QRVManager.otherEventPumpLock);
        Assert.Same(scene, QRVSceneBase.Instance);
        Assert.Same(scene, RecordingScene.Instance);
        Assert.Null(OtherScene.Instance);

        var other = new SceneObject("B").AddComponent<OtherScene>();
        Assert.Same(other, OtherScene.Instance);
        Assert.Null(RecordingScene.Instance);
        Assert.Contains("OnSceneChanged()", Popups.Calls);
    }

    [Fact]
    public void The_back_key_leads_to_the_lobby()
    {
        Connect();
        new SceneObject("A").AddComponent<RecordingScene>().OnClickBackKey();
        Frames(5);
        Assert.Equal("PCChannel", SceneManager.GetActiveScene().Name);
        // In the lobby already: nothing more loads.
        QRVSceneBase.Instance!.OnClickBackKey();
        Assert.False(QRVManager.sceneChangeEventPumpLock);
    }

    [Fact]
    public void The_asset_bar_gets_the_amounts_only_when_there_is_one()
    {
        var scene = new SceneObject("A").AddComponent<RecordingScene>();
        GameData.assetInfo.currMoney = 100;
        GameData.assetInfo.curStar = 5;
        scene.AssetUpdate();
        Assert.Empty(Calls(Popups, "SetSimpleAssetInfo"));
        Popups.HasAssetBar = true;
        scene.AssetUpdate();
        Assert.Equal(["SetSimpleAssetInfo(100,0,0,0,5)"], Calls(Popups, "SetSimpleAssetInfo"));
        Assert.Null(scene.GetMainCanvas());
    }

    [Fact]
    public void Every_scene_name_navigation_reaches_has_a_placeholder_that_says_what_it_will_be()
    {
        var names = Enum.GetValues<pConst.Move>().Select(m => QRVHandle.GetSceneMove(m)).Where(n => n.Length > 0).Distinct().ToArray();
        Popups.SelectMiniGameSrl = 9;
        names = names.Append(QRVHandle.GetSceneMove(pConst.Move.Vushivushibangbang)).Append("Channel").ToArray();
        foreach (var name in names)
        {
            Assert.True(SceneManager.IsRegistered(name), name);
            SceneManager.LoadScene(name);
            var placeholder = PlaceholderScene.Instance;
            Assert.NotNull(placeholder);
            Assert.Equal(name, placeholder!.SceneName);
            Assert.False(string.IsNullOrEmpty(placeholder.Purpose));
        }
    }
}
