using Engine.Tweens;

namespace Engine.UI;

/// <summary>Tweens of texts; each has its text as the kill target.</summary>
public static class TextTweens
{
    /// <summary>
    /// Tweens the scale of one character as the text is laid out now. Once the text gets new characters (a new string
    /// or markup switched), the tween keeps its time but writes nothing more: its character is gone.
    /// </summary>
    public static Tweener<float> TweenCharacterScale(this Text text, int index, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(text);
        var version = text.CharactersVersion;
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, text.CharacterCount);
        return Tween.To(
            text,
            t => t.CharactersVersion == version ? t.GetCharacterScale(index) : 1f,
            (t, v) =>
            {
                if (t.CharactersVersion == version)
                    t.SetCharacterScale(index, v);
            },
            end,
            duration);
    }
}
