using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A backend without a screen: keeps a copy of the last frame it was given, for tests and headless runs.</summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    private readonly List<DrawItem> _draws = [];
    private readonly List<TextItem> _texts = [];
    private readonly List<RenderPass> _passes = [];
    private readonly List<DrawItem> _all = [];

    public int FrameCount { get; private set; }

    public bool HasCamera { get; private set; }

    /// <summary>The main camera's view in the last frame.</summary>
    public CameraView View { get; private set; }

    /// <summary>A copy of the last frame's light and fog.</summary>
    public RenderSettings Settings { get; } = new();

    public PostProcessValues PostProcessing { get; private set; }

    /// <summary>The main camera's draw calls in the last frame, in the order they were drawn.</summary>
    public IReadOnlyList<DrawItem> Draws => _draws;

    /// <summary>The main camera's texts in the last frame.</summary>
    public IReadOnlyList<TextItem> Texts => _texts;

    /// <summary>Every pass of the last frame, in drawing order; their item ranges index <see cref="AllDraws"/>.</summary>
    public IReadOnlyList<RenderPass> Passes => _passes;

    public IReadOnlyList<DrawItem> AllDraws => _all;

    /// <summary>The colour the last frame cleared to: the main camera's, or black without one.</summary>
    public Color ClearColor => HasCamera ? View.ClearColor : Color.Black;

    public void Render(RenderFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        FrameCount++;
        HasCamera = frame.HasCamera;
        View = frame.View;
        PostProcessing = frame.PostProcessing;
        Settings.CopyFrom(frame.Settings);
        _draws.Clear();
        foreach (var item in frame.MainItems)
            _draws.Add(item);
        _texts.Clear();
        foreach (var text in frame.MainTexts)
            _texts.Add(text);
        _passes.Clear();
        foreach (var pass in frame.Passes)
            _passes.Add(pass);
        _all.Clear();
        foreach (var item in frame.Items)
            _all.Add(item);
    }
}
