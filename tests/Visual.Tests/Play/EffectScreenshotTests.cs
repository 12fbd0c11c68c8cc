/*
 * Replays the sample hand on a stand-alone table and photographs effects as they appear. The bomb
 * and the ppeok come out of the recording, so the test steps frames until each one shows; the
 * third go and the godori routine are triggered by direct calls once the recording has ended. The
 * local functions share the clock `t`, which moves only in Step, so simulated time does not depend
 * on the machine's speed. Labels and sprites are checked on the draw list, and the saved pictures
 * are for looking at.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Visual.Play;

/// <summary>The table's effects on the real renderer: the sample hand's bomb and ppeok, a third go and Zobbo's godori routine.</summary>
[Collection(WindowCollection.Name)]
public sealed class EffectScreenshotTests(SharedWindow shared)
{
    private const float Dt = 1f / 60;

    [VisualFact]
    public void The_bomb_the_ppeok_the_third_go_and_zobbos_godori_are_drawn()
    {
        var window = shared.Window;
        using var folder = new TempFolder("matgo-visual-effects");
        var data = folder.Path;
        var host = new EngineHost(window.CreateServices(data), window.ScreenWidth, window.ScreenHeight);
        ProgramBoot.InstallStandAlone(host, data);
        GameData.Reset();
        UserDefault.Store = new MemorySettingsStore();
        InGameHistory.Instance = new InGameHistory(data);
        try
        {
            var player = TableReplay.Open(SampleHand.Records());
            float t = 0;
            void Step(float seconds)
            {
                // The end is fixed before the first frame and `t` carries over between calls, so
                // Step(0.15f) runs about nine frames and Step(Dt) about one.
                for (float end = t + seconds; t < end; t += Dt) host.Frame(Dt, InputSnapshot.Idle());
            }
            List<string> Shot(string name)
            {
                window.DrawFrame(host.DrawList);
                window.SaveScreenshot(Pictures.ArtifactPath(name));
                return host.DrawList.Texts().ToList();
            }
            void Until(Func<bool> shown, string what)
            {
                while (!shown())
                {
                    // The 20 seconds count from the start of the test, not from this wait, so time
                    // used by earlier waits and steps is included.
                    Assert.True(t < 20, $"no {what} by {t:0.0} s");
                    Step(Dt);
                }
            }

            var layer = InGameEffectLayer.Instance!;
            Until(() => layer.bombObj!.SceneObject.ActiveSelf && layer.bombObj.IsPlaying, "bomb");
            Step(0.15f);
            Assert.Contains("폭탄", Shot("effect-bomb.png"));

            Until(() => layer.bbuckObj!.ActiveSelf, "ppeok");
            Step(0.15f);
            Assert.Contains("뻑", Shot("effect-ppeok.png"));

            // The direct calls wait for the recording to end, so no recorded event can start
            // another effect over theirs.
            Until(() => player.Finished, "end of the recording");
            Step(1.5f);
            // The count of 3 is what the sprite check below looks for, as effect/number/go/3.
            layer.OnNotifyGo(new SC_Request { Type = eSC_TYPE.NotifyGo, Notifygo = new SC_NotifyGo { Gsn = SampleHand.Me, Count = 3 } });
            Step(0.3f);
            Assert.Contains("고", Shot("effect-third-go.png"));
            Assert.Contains(host.DrawList.Commands, c => c.Kind == DrawKind.Sprite && c.Texture?.Name == "effect/number/go/3");

            Step(1.5f);
            CharacterLayer.Instance!.ShowCharacter(eRACESTREAM_EVENT.GODORI, eDISPLAY_TYPE.MY);
            Step(0.6f);
            Assert.Contains("고도리", Shot("zobbo-godori.png"));
            Assert.Contains(host.DrawList.Commands, c => c.Kind == DrawKind.Sprite && c.Texture?.Name == "character/zobbo");
        }
        finally
        {
            host.Shutdown();
            ProgramBoot.Reset();
            TestServices.Reset();
        }
    }
}
