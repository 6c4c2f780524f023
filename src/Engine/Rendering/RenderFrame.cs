using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Built-in meshes. Box: 1 x 1 x 1; sphere: diameter 1; capsule: height 2, diameter 1, along y; plane: 1 x 1 in x-z facing +y. All centred on the origin.</summary>
public enum PrimitiveMesh
{
    Box = 0,
    Sphere = 1,
    Capsule = 2,
    Plane = 3,
}

/// <summary>The scene's light and fog, in the engine's left-handed world.</summary>
public sealed class RenderSettings
{
    /// <summary>The direction the sunlight travels (from the sun towards the ground).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);
    public float SunIntensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.38f, 0.42f, 0.5f);
    public bool FogEnabled { get; set; }
    public float FogStart { get; set; } = 20f;
    public float FogEnd { get; set; } = 120f;
    public Color FogColor { get; set; } = new(0.7f, 0.78f, 0.86f);
}

/// <summary>Where a frame is seen from, in the engine's left-handed world.</summary>
public struct CameraView
{
    public Vector3 Position;
    public Quaternion Rotation;
    public float FieldOfView;
    public float Near;
    public float Far;
    public Color ClearColor;
}

/// <summary>One primitive to draw: its mesh, its world matrix (System.Numerics row-vector layout) and its colour.</summary>
public struct DrawItem
{
    public PrimitiveMesh Mesh;
    public Matrix4x4 World;
    public Color Color;
}

/// <summary>
/// Everything a backend needs to draw one frame. The engine refills the same instance each frame,
/// so a backend must not keep references into it after <see cref="IRenderBackend.Render"/> returns.
/// </summary>
public sealed class RenderFrame
{
    private DrawItem[] _items = new DrawItem[256];

    public CameraView View;
    public RenderSettings Settings { get; set; } = new();
    public bool HasCamera { get; set; }
    public int Count { get; private set; }

    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, Count);

    public void Clear()
    {
        Count = 0;
        HasCamera = false;
    }

    public void Add(in DrawItem item)
    {
        if (Count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = item;
    }
}

/// <summary>What draws frames: the desktop window, or a recorder in tests.</summary>
public interface IRenderBackend
{
    void Render(RenderFrame frame);
}
