/*
 * Checks that an AspectRatioFitter gives its rectangle the size its mode asks for, refuses
 * unusable ratios, and refits when the screen changes. The tests build rectangles with UiKit, set
 * the fitter's properties and run a frame before reading sizes, since layout is looked at after a
 * frame. The screen test also hangs two watchers on a panel that fills the canvas, one recording
 * sizes and one throwing, to count the size change calls and see that a failure stays contained.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.UI;

namespace Engine.Tests.UI;

public class AspectRatioFitterTests
{
    /// <summary>
    /// The ratio is width divided by height. Fitting ratio 4 into 400 x 200 is bound by the width
    /// and gives 400 x 100, while enveloping is bound by the height and gives 800 x 200. In the
    /// other modes one own side is kept: 300 / 2 = 150 high, or 50 x 0.5 = 25 wide.
    /// </summary>
    [Theory]
    // A 400 x 200 parent: wider than square.
    [InlineData(AspectMode.FitInParent, 1f, 200f, 200f)]
    [InlineData(AspectMode.EnvelopeParent, 1f, 400f, 400f)]
    [InlineData(AspectMode.FitInParent, 4f, 400f, 100f)]
    [InlineData(AspectMode.EnvelopeParent, 4f, 800f, 200f)]
    // Own size 300 x 50 before fitting.
    [InlineData(AspectMode.WidthControlsHeight, 2f, 300f, 150f)]
    [InlineData(AspectMode.HeightControlsWidth, 0.5f, 25f, 50f)]
    [InlineData(AspectMode.None, 2f, 300f, 50f)]
    public void Each_mode_shapes_the_rectangle_and_fitting_the_parent_centres_it(AspectMode mode, float ratio, float width, float height)
    {
        var kit = new UiKit();
        // The parent is off the middle of the canvas and the avatar is off the middle of the
        // parent, so the centre check passes only if the fitter really moves the avatar.
        var parent = kit.Rect("Frame", new Vector2(0.5f), new Vector2(0.5f), new Vector2(-100f, 300f), new Vector2(400f, 200f));
        var avatar = kit.Rect("Avatar", new Vector2(0.5f), new Vector2(0.5f), new Vector2(30f, 0f), new Vector2(300f, 50f), parent);
        var fitter = avatar.SceneObject.AddComponent<AspectRatioFitter>();
        fitter.AspectMode = mode;
        fitter.AspectRatio = ratio;
        kit.Frame();

        AssertClose(new Vector2(width, height), avatar.Rect.Size);
        if (mode is AspectMode.FitInParent or AspectMode.EnvelopeParent)
            AssertClose(parent.GetScreenRect().Center, avatar.GetScreenRect().Center);
    }

    /// <summary>
    /// NaN and infinity have their own rows because a plain "not above zero" test catches neither:
    /// NaN fails every ordered comparison and infinity is above zero.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_ratio_that_is_not_a_positive_number_is_refused(float ratio)
    {
        var kit = new UiKit();
        var fitter = kit.Rect("Avatar", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<AspectRatioFitter>();
        Assert.Throws<ArgumentOutOfRangeException>(() => fitter.AspectRatio = ratio);
        // The refused value must not be stored, so the ratio still reads as its initial 1.
        Assert.Equal(1f, fitter.AspectRatio);
    }

    [Fact]
    public void A_new_screen_size_tells_the_size_watchers_once_and_refits_in_the_same_frame()
    {
        var kit = new UiKit();
        var panel = kit.Rect("Panel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Added ahead of the recording watcher on the same object, so its exception would cut the
        // other one off if it were not caught per handler.
        var failing = panel.SceneObject.AddComponent<FailingWatcher>();
        var watcher = panel.SceneObject.AddComponent<SizeWatcher>();
        var square = kit.Rect("Square", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f), panel);
        var fitter = square.SceneObject.AddComponent<AspectRatioFitter>();
        fitter.AspectMode = AspectMode.FitInParent;
        kit.Frame();
        kit.Frame();
        // The first size is taken as it is.
        Assert.Empty(watcher.Sizes);
        // The canvas starts 1080 wide and 1920 high, so the largest square that fits has the
        // canvas width as its side.
        AssertClose(new Vector2(1080f), square.Rect.Size);

        using var capture = Log.Capture();
        // The scale becomes 1920 / 1080, about 1.78, and dividing the 1080 pixel height by it
        // gives 607.5 canvas units.
        kit.Ui.SetScreen(1920, 1080);
        kit.Frame();
        kit.Frame();

        // Matching width: the canvas stays 1080 wide and becomes 607.5 high.
        AssertClose(new Vector2(1080f, 607.5f), Assert.Single(watcher.Sizes));
        // Two frames have run since the change, so this also shows that a handler that threw is
        // not called again on the next one.
        Assert.Equal(1, failing.Calls);
        Assert.True(capture.Contains(LogLevel.Error, "'Panel'"));
        AssertClose(new Vector2(607.5f), square.Rect.Size);
    }

    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 1e-2f);
        Assert.Equal(expected.Y, actual.Y, 1e-2f);
    }

    private sealed class SizeWatcher : Component, IRectTransformDimensionsChangeHandler
    {
        public List<Vector2> Sizes { get; } = [];

        /// <summary>
        /// Reads the rectangle during the call, so the recorded size shows that the new layout is
        /// already in place when handlers are told.
        /// </summary>
        public void OnRectTransformDimensionsChange() => Sizes.Add(GetComponent<RectTransform>()!.Rect.Size);
    }

    private sealed class FailingWatcher : Component, IRectTransformDimensionsChangeHandler
    {
        public int Calls { get; private set; }

        public void OnRectTransformDimensionsChange()
        {
            // Counted before the throw, otherwise the failed call would leave no trace.
            Calls++;
            throw new InvalidOperationException("cells");
        }
    }
}
