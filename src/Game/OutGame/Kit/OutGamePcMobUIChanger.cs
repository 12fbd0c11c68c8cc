/*
 * Hides the objects of both lists at start, then shows the list that fits the store type.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Kit;

/// <summary>Shows a scene's PC variants on the portal-store edition and its mobile variants elsewhere.</summary>
public sealed class OutGamePcMobUIChanger : Behaviour
{
    public List<SceneObject?>? mobObjectList = new();
    public List<SceneObject?>? pcObjectList = new();

    protected override void Start()
    {
        initObjects();
        // Runs after the hiding, so an object in both lists ends up shown.
        SetObjects(QTL_Environment_0.Instance.storeType == eSTORE_TYPE.QUILN_STORE ? pcObjectList : mobObjectList, true);
    }

    public void initObjects()
    {
        SetObjects(mobObjectList, false);
        SetObjects(pcObjectList, false);
    }

    public static void SetObjects(List<SceneObject?>? list, bool active)
    {
        // A list set to null counts as having nothing to switch.
        if (list is null) return;
        foreach (var o in list) QtlUtil.FunctionUtil.SetSafeActive(o, active);
    }
}
