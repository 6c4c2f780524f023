/*
 * Runs UI tweens for a counted number of 1/60 s frames in a UiKit world and compares the elements
 * with the values due at that time. The world is made current before the tweens start, since the
 * shortcuts are given no world. Easing is linear, so half the time means half the way, and the
 * count returned by Tween.Kill shows how many tweens were still alive on a target.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Tweens;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiTweenTests
{
    [Fact]
    public void The_shortcuts_move_their_element_halfway_at_half_time_and_die_with_it()
    {
        var kit = new UiKit();
        kit.World.MakeCurrent();
        var image = kit.Image("Image", Vector2.Zero, new Vector2(100f, 100f));
        var rt = image.RectTransform;
        var group = image.SceneObject.AddComponent<CanvasGroup>();
        var effect = image.SceneObject.AddComponent<ImageEffect>();
        var other = kit.Rect("Other", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.One);

        rt.TweenAnchorPos(new Vector2(100f, -50f), 1f).SetEase(Ease.Linear);
        rt.TweenSizeDelta(new Vector2(300f, 100f), 1f).SetEase(Ease.Linear);
        other.TweenAnchorPosX(40f, 1f).SetEase(Ease.Linear);
        other.TweenAnchorPosY(-40f, 1f).SetEase(Ease.Linear);
        group.TweenFade(0f, 1f).SetEase(Ease.Linear);
        image.TweenColor(new Color(0f, 0f, 1f), 1f).SetEase(Ease.Linear);
        effect.TweenGreyTone(1f, 1f).SetEase(Ease.Linear);
        effect.TweenFlashAmount(0.5f, 1f).SetEase(Ease.Linear);
        // Thirty frames of 1/60 s make 0.5 s, half of each one-second tween.
        for (var i = 0; i < 30; i++)
            kit.Frame();

        Assert.Equal(new Vector2(50f, -25f), rt.AnchoredPosition, new Close());
        // The width is halfway from 100 to 300; the height starts and ends at 100, so it stays.
        Assert.Equal(new Vector2(200f, 100f), rt.SizeDelta, new Close());
        // Separate X and Y tweens on one element must not overwrite each other's axis.
        Assert.Equal(new Vector2(20f, -20f), other.AnchoredPosition, new Close());
        Assert.Equal(0.5f, group.Alpha, 0.01f);
        // Red falls from 1 to 0, so it stands at 0.5 here.
        Assert.Equal(0.5f, image.Color.R, 0.01f);
        Assert.Equal(0.5f, effect.GreyTone, 0.01f);
        Assert.Equal(0.25f, effect.FlashAmount, 0.01f);

        // Both tweens are only half done, so Kill finds and stops two.
        Assert.Equal(2, Tween.Kill(other));

        // Fading a graphic touches its alpha alone.
        image.TweenFade(0f, 0.5f).SetEase(Ease.Linear);
        // Forty more frames are about 0.67 s, which ends the 0.5 s fade and also the colour tween
        // begun earlier, so the blue has settled when it is compared.
        for (var i = 0; i < 40; i++)
            kit.Frame();
        Assert.Equal(new Color(0f, 0f, 1f, 0f), image.Color);
    }

    [Fact]
    public void Anchor_tweens_slide_a_panel_by_whole_parent_sizes()
    {
        var kit = new UiKit();
        kit.World.MakeCurrent();
        // Anchors at 0 and 1 with zero size stretch the panel over its parent, so moving both
        // anchors by 1 in X carries it one parent width to the right.
        var panel = kit.Rect("Panel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        panel.TweenAnchorMin(new Vector2(1f, 0f), 1f).SetEase(Ease.Linear);
        panel.TweenAnchorMax(new Vector2(2f, 1f), 1f).SetEase(Ease.Linear);
        for (var i = 0; i < 30; i++)
            kit.Frame();

        Assert.Equal(new Vector2(0.5f, 0f), panel.AnchorMin, new Close());
        Assert.Equal(new Vector2(1.5f, 1f), panel.AnchorMax, new Close());
        // Half a screen to the right, the size unchanged.
        var r = panel.GetScreenRect();
        Assert.Equal(540f, r.XMin, 2f);
        Assert.Equal(1080f, r.Width, 0.01f);
        Assert.Equal(2, Tween.Kill(panel));
    }

    private sealed class Close : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) < 0.5f;

        /// <summary>
        /// Vectors that count as equal may differ in their digits, so a hash of the coordinates
        /// could differ for equal values. A constant keeps the rule that equal values share a hash.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
