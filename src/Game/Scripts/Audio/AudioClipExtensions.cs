using Engine.Audio;
using Engine.Randomness;

namespace Vellox;

/// <summary>Random picks among clips that try not to repeat the previous one.</summary>
public static class AudioClipExtensions
{
    // Redraws after the first draw that hit the previous index.
    private const int MaxRedraws = 11;

    public static AudioClip? Random(AudioClip?[]? clips, int previousIndex) => Random(clips, previousIndex, RandomSource.Shared);

    public static AudioClip? Random(AudioClip?[]? clips, int previousIndex, RandomSource random) =>
        clips is null || clips.Length == 0 ? null : clips[GetRandomIndex(clips.Length, previousIndex, random)];

    public static AudioClip? Random(List<AudioClip?>? clips, int previousIndex) => Random(clips, previousIndex, RandomSource.Shared);

    public static AudioClip? Random(IReadOnlyList<AudioClip?>? clips, int previousIndex, RandomSource random) =>
        clips is null || clips.Count == 0 ? null : clips[GetRandomIndex(clips.Count, previousIndex, random)];

    public static int GetRandomIndex(int count, int previous) => GetRandomIndex(count, previous, RandomSource.Shared);

    /// <summary>
    /// A random index below <paramref name="count"/>, drawn again (at most 11 more times) while it equals
    /// <paramref name="previous"/>; -1 as the previous index, or a single variant, never redraws.
    /// </summary>
    public static int GetRandomIndex(int count, int previous, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var index = random.Range(0, count);
        if (count <= 1 || previous == -1)
            return index;
        for (var i = 0; i < MaxRedraws && index == previous; i++)
            index = random.Range(0, count);
        return index;
    }
}
