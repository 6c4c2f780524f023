using Engine.Core;
using Engine.Templates;
using Engine.Tweens;
using Engine.UI;

namespace Vellox;

/// <summary>Base of every animated panel and pop-up; may belong to one match state.</summary>
public class TweenWindow : Component
{
    [Serialized] internal float _duration = 0.5f;
    [Serialized] internal float _delay;

    /// <summary>The match state the window belongs to; None leaves it out of the state changes.</summary>
    [Serialized] internal GameState _state = GameState.None;

    private TweenHandle _fade;

    public GameState State => _state;

    /// <summary>Whether the window was last asked to show.</summary>
    public bool IsShown { get; private set; }

    public virtual void SetActive(bool value) => SetActive(value, false);

    /// <summary>Shows or hides the window: at once, or with a real-time fade of its group when it has one.</summary>
    public virtual void SetActive(bool value, bool immediately)
    {
        IsShown = value;
        _fade.Kill();
        var group = GetComponent<CanvasGroup>();
        if (value)
        {
            SceneObject.SetActive(true);
            if (group is null)
                return;
            if (immediately)
            {
                group.Alpha = 1f;
                return;
            }

            group.Alpha = 0f;
            _fade = group.TweenFade(1f, _duration).SetDelay(_delay).SetRealTime();
            return;
        }

        if (immediately || group is null || !SceneObject.ActiveInHierarchy)
        {
            SceneObject.SetActive(false);
            return;
        }

        _fade = group.TweenFade(0f, _duration).SetDelay(_delay).SetRealTime().OnComplete(() => SceneObject.SetActive(false));
    }
}
