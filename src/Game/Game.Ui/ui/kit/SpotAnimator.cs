/*
 * Sends show and hide triggers to an animator and learns from its state-enter callbacks when
 * hiding has finished. Awake wires those callbacks, so it has to run before the first trigger. The
 * showing flag rises as soon as a show is requested but falls only on entering the hidden state,
 * just before the event is raised.
 */
using Matgo.Engine;

namespace Matgo.Game.Ui.Kit;

/// <summary>An animated highlight shown and hidden through animator triggers; reports when it is hidden again.</summary>
public class SpotAnimator : Behaviour
{
    public const string STATE_HIDDEN = "Hidden";
    public const string STATE_SHOWING = "Showing";
    public const string TRIGGER_SHOW = "Show";
    public const string TRIGGER_Hide = "Hide";

    private Animator? _animator;

    public bool isShowing { get; private set; }
    /// <summary>
    /// Starts with an empty handler, so raising it needs no null check.
    /// </summary>
    public event Action onHidden = delegate { };

    protected override void Awake()
    {
        isShowing = false;
        _animator = GetComponent<Animator>();
        if (_animator == null) return;
        foreach (var trigger in _animator.GetBehaviours<AnimatorStateEnterTrigger>())
            trigger.onStateEnterCallback = OnStateEnter;
    }

    public void Show()
    {
        isShowing = true;
        _animator?.SetTrigger(TRIGGER_SHOW);
    }

    public void SafeShow()
    {
        if (!isShowing) Show();
    }

    /// <summary>Starts hiding; <see cref="isShowing"/> stays true until the animator enters "Hidden".</summary>
    public void Hide() => _animator?.SetTrigger(TRIGGER_Hide);

    public void SafeHide()
    {
        if (isShowing) Hide();
    }

    public void CreateInstrusiveAsset() { }

    private void OnStateEnter(string key)
    {
        if (!string.Equals(key, STATE_HIDDEN, StringComparison.Ordinal)) return;
        // Lowered before the event, so a handler can call SafeShow and have it take effect.
        isShowing = false;
        onHidden();
    }
}
