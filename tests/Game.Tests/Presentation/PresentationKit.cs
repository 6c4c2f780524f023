/*
 * Builds worlds and labels for the presentation tests and advances time in fixed frames, so that
 * checks fall at predictable moments.
 */
using Engine.Core;
using Engine.UI;

namespace Game.Tests.Presentation;

internal static class PresentationKit
{
    public const double Step = 0.01;

    public static World NewWorld()
    {
        var world = new World();
        // Lets a test pass a long single frame, such as 0.3 s, with its full length.
        world.Time.MaximumDeltaTime = 1f;
        return world;
    }

    public static Text NewText(World world, string content = "")
    {
        var text = world.CreateObject("label").AddComponent<Text>();
        text.Content = content;
        return text;
    }

    /// <summary>Runs frames of <paramref name="step"/> seconds until <paramref name="seconds"/> have passed.</summary>
    public static void Run(this World world, double seconds, double step = Step)
    {
        // Rounding keeps a quotient just below a whole number from losing a frame.
        var frames = (int)Math.Round(seconds / step);
        for (var i = 0; i < frames; i++)
            world.Tick(step);
    }

    public static float[] Scales(this Text text) =>
        Enumerable.Range(0, text.CharacterCount).Select(text.GetCharacterScale).ToArray();
}
