using Matgo.Engine;

namespace Matgo.Game.OutGame.Mission;

/// <summary>The mission scene's sprites: the kinds' icons, the ribbons, and each reward icon bright and dim.</summary>
public sealed class MissionUIData : Behaviour
{
    private static readonly Core.ProcessSlot<MissionUIData> s_slot = new();

    public static MissionUIData? Instance => s_slot.Value;

    public Sprite icon_common = Get("icon_common"), icon_event = Get("icon_event"), icon_pansoo = Get("icon_pansoo"), icon_win = Get("icon_win"),
        icon_win_big = Get("icon_win_big"), icon_jokbo = Get("icon_jokbo"), icon_94rematch = Get("icon_94rematch");
    public Sprite complete_tag = Get("complete_tag"), complete_tag_1 = Get("complete_tag_1");

    protected override void Awake() => s_slot.Hold(this);

    /// <summary>A reward icon by name, in its dim form when <paramref name="dim"/>.</summary>
    public Sprite Reward(string name, bool dim) => Get(dim ? name + MissionSprites.Dim : name);

    private static Sprite Get(string name) => MissionSprites.Get(name);
}
