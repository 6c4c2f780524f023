using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Where a frame is seen from, in the engine's left-handed world.</summary>
public struct CameraView
{
    public Vector3 Position;
    public Quaternion Rotation;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView;

    public float Near;
    public float Far;
    public Color ClearColor;
}

/// <summary>One mesh to draw: its world matrix (System.Numerics row-vector layout, engine space) and its colour.</summary>
public struct DrawItem
{
    public Mesh Mesh;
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

    /// <summary>Only meaningful when <see cref="HasCamera"/> is set.</summary>
    public CameraView View;

    /// <summary>The light and fog of the active scene; owned by the scene, so read it, do not keep it.</summary>
    public RenderSettings Settings { get; set; } = new();

    /// <summary>False when no camera is enabled: the backend shows an empty screen and there are no items.</summary>
    public bool HasCamera { get; set; }

    public int Count { get; private set; }

    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, Count);

    public void Clear()
    {
        // Drop the mesh references so a frame never keeps a dropped mesh alive.
        Array.Clear(_items, 0, Count);
        Count = 0;
        HasCamera = false;
        View = default;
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
    /// <summary>Draws one frame; called once per world frame, in its render phase.</summary>
    void Render(RenderFrame frame);
}
