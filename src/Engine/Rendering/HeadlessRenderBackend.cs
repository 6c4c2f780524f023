using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A backend without a screen: keeps a copy of the last frame it was given, for tests and headless runs.</summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    private readonly List<DrawItem> _draws = [];

    public int FrameCount { get; private set; }

    public bool HasCamera { get; private set; }

    public CameraView View { get; private set; }

    /// <summary>A copy of the last frame's light and fog.</summary>
    public RenderSettings Settings { get; } = new();

    /// <summary>The draw calls of the last frame, in the order they came.</summary>
    public IReadOnlyList<DrawItem> Draws => _draws;

    /// <summary>The colour the last frame cleared to: the camera's, or black without one.</summary>
    public Color ClearColor => HasCamera ? View.ClearColor : Color.Black;

    public void Render(RenderFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        FrameCount++;
        HasCamera = frame.HasCamera;
        View = frame.View;
        Settings.CopyFrom(frame.Settings);
        _draws.Clear();
        foreach (var item in frame.Items)
            _draws.Add(item);
    }
}
