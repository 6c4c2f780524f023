namespace Engine.Desktop;

/// <summary>How the renderer keeps edges smooth in a frame it draws offscreen for the post-processing pass.</summary>
public enum OffscreenAntialiasing
{
    /// <summary>Hard edges, as a window without multisampling has.</summary>
    None,

    /// <summary>An edge-finding blur folded into the post-processing pass.</summary>
    Filter,

    /// <summary>Four samples a pixel, resolved before the pass; the filter where the GPU cannot.</summary>
    Multisample,
}
