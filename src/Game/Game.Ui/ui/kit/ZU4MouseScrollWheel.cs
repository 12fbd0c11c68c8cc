using Matgo.Engine;

namespace Matgo.Game.Ui.Kit;

/// <summary>Holds the wheel event; raised each frame the input snapshot carries a wheel delta.</summary>
public class ZU4MouseScrollWheel : Behaviour
{
    public event Action<float>? wheelCallback;

    protected override void Update()
    {
        float delta = Input.MouseScrollDelta;
        if (delta != 0) wheelCallback?.Invoke(delta);
    }
}
