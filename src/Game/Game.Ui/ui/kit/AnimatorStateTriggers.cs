using Matgo.Engine;

namespace Matgo.Game.Ui.Kit;

/// <summary>Placed on an animator state: reports entering it by its key.</summary>
public class AnimatorStateEnterTrigger : AnimatorStateBehaviour
{
    public string m_key = "";
    public Action<string>? onStateEnterCallback;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state) => onStateEnterCallback?.Invoke(m_key);
}

/// <summary>Placed on an animator state: reports leaving it by its key.</summary>
public class AnimatorStateExitTrigger : AnimatorStateBehaviour
{
    public string m_key = "";
    public Action<string>? onStateExitCallback;

    public override void OnStateExit(Animator animator, AnimatorStateInfo state) => onStateExitCallback?.Invoke(m_key);
}
