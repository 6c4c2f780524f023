using Engine.Logging;
using Engine.Tweens;
using Engine.UI;

namespace Brantle;

/// <summary>
/// Reveals a text character by character, each growing from nothing, and hides it the same way. Every call returns
/// its sequence before it has run a frame, so a screen may place it inside its own timeline instead of letting it
/// play at once.
/// </summary>
[Serializable]
public sealed class TextAnimator
{
    public Text? text;

    /// <summary>An empty stretch at the start of the sequence; the characters do not wait for it.</summary>
    public float animationDelay;

    public float showCharDuration = 0.25f;
    public Ease showCharEase = Ease.OutBack;
    public float hideCharDuration = 0.25f;
    public Ease hideCharEase = Ease.InBack;

    /// <summary>The time over which the characters' starts are spread when showing.</summary>
    public float showTextDuration = 1f;

    /// <summary>The time over which the characters' starts are spread when hiding.</summary>
    public float hideTextDuration = 0.5f;

    private Sequence _textSequence;

    public TextAnimator()
    {
    }

    public TextAnimator(Text text) => this.text = text;

    /// <summary>Sets the text, lays it out at once and reveals it.</summary>
    public Sequence ShowText(string text)
    {
        if (Element() is not { } element)
            return default;
        element.Content = text;
        element.ForceMeshUpdate();
        return AnimateText(true);
    }

    /// <summary>Shrinks the characters away; the text is emptied when that completes (not when it is stopped).</summary>
    public Sequence HideText() => AnimateText(false).OnComplete(ResetText);

    public void ResetText()
    {
        if (Element() is { } element)
            element.Content = "";
    }

    /// <summary>
    /// Stops the previous animation where it is, without completing it, and builds the new one: an interval of
    /// <see cref="animationDelay"/>, then for n laid-out characters a scale tween of character i starting at
    /// (i + 1) · total / n, where total is the show or hide text duration.
    /// </summary>
    public Sequence AnimateText(bool show)
    {
        if (Element() is not { } element)
            return default;

        _textSequence.Kill();
        var sequence = TweenEngine.For(element).Sequence();
        _textSequence = sequence;
        sequence.AppendInterval(animationDelay);

        var n = element.CharacterCount;
        if (n == 0)
            return sequence;

        var total = show ? showTextDuration : hideTextDuration;
        var duration = show ? showCharDuration : hideCharDuration;
        var ease = show ? showCharEase : hideCharEase;
        for (var i = 0; i < n; i++)
        {
            Tweener<float> character;
            if (show)
            {
                // On its own, outside the sequence: every character is hidden from the next frame on, even when the
                // sequence is placed later in a caller's timeline. The reveal also starts from 0 by itself, in case
                // the sequence reaches a character in the same frame as the zeroing.
                element.TweenCharacterScale(i, 0f, 0f);
                character = element.TweenCharacterScale(i, 1f, duration).From(0f, applyNow: false);
            }
            else
            {
                character = element.TweenCharacterScale(i, 0f, duration);
            }

            sequence.Insert(total * (i + 1) / n, character.SetEase(ease));
        }

        return sequence;
    }

    private Text? Element()
    {
        if (text is null)
            Log.Error("TextAnimator has no text element to animate.");
        return text;
    }
}
