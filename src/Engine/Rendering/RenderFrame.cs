using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>What a camera paints before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>The scene's sky (<see cref="RenderSettings.Skybox"/>), or the clear colour when the scene has none.</summary>
    Skybox = 0,

    SolidColor = 1,

    /// <summary>Keeps the colours below (a camera stacked over another) and clears only the depth.</summary>
    Depth = 2,

    /// <summary>Clears nothing.</summary>
    Nothing = 3,
}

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
    public CameraClearFlags ClearFlags;

    /// <summary>Width over height of the picture; 0 means the target's own (the window's, or the render texture's).</summary>
    public float Aspect;
}

/// <summary>
/// One thing to draw: a sub-mesh of a mesh with its world matrix (System.Numerics row-vector layout, engine space) and
/// what its material says, resolved for the frame.
/// </summary>
public struct DrawItem
{
    public Mesh Mesh;

    /// <summary>Which of the mesh's sub-meshes; 0 for a mesh with one.</summary>
    public int SubMesh;

    public Matrix4x4 World;

    /// <summary>The material's main colour, alpha included.</summary>
    public Color Color;

    /// <summary>The emission colour while the material's emission keyword is on; transparent black otherwise.</summary>
    public Color Emission;

    public Texture2D? Texture;

    /// <summary>The material drawn with, for backends that need more of it; null for engine-made items.</summary>
    public Material? Material;

    public MaterialShader Shader;
    public MaterialBlend Blend;
    public bool DoubleSided;

    /// <summary>The veil's "_Height"; 1 for other shaders.</summary>
    public float Height;

    /// <summary>The layer of the object it belongs to.</summary>
    public int Layer;

    /// <summary>Squared distance from the camera to the item's centre: transparent items are drawn largest first.</summary>
    public float Distance;

    /// <summary>The material's render queue.</summary>
    public int Queue;
}

/// <summary>A line of world-space text: drawn in the x-y plane of <see cref="World"/>, reading along +x, facing -z.</summary>
public struct TextItem
{
    public string Text;
    public Matrix4x4 World;
    public Color Color;

    /// <summary>Height of a line in world units before the world matrix's scale.</summary>
    public float Size;

    public WorldTextAlignment Alignment;
    public int Layer;
}

public enum WorldTextAlignment
{
    Center = 0,
    Left = 1,
    Right = 2,
}

/// <summary>One camera's share of a frame: its view, its target and the range of items it draws.</summary>
public struct RenderPass
{
    public CameraView View;

    /// <summary>Null for the screen.</summary>
    public RenderTexture? Target;

    public int CullingMask;

    /// <summary>The camera's depth: screen passes are drawn lowest first.</summary>
    public float Depth;

    /// <summary>The main camera's pass.</summary>
    public bool IsMain;

    /// <summary>Asked for with <see cref="Camera.Render"/> rather than drawn because the camera is enabled.</summary>
    public bool OnDemand;

    public int FirstItem;
    public int ItemCount;
    public int FirstText;
    public int TextCount;
}

/// <summary>
/// Everything a backend needs to draw one frame: the passes in the order to draw them (render textures first, then
/// the screen's cameras by depth), their items, the scene's light and fog and the post-processing. The engine
/// refills the same instance each frame, so a backend must not keep references into it after
/// <see cref="IRenderBackend.Render"/> returns.
/// </summary>
public sealed class RenderFrame
{
    private DrawItem[] _items = new DrawItem[256];
    private TextItem[] _texts = new TextItem[16];
    private RenderPass[] _passes = new RenderPass[4];
    private int _mainPass = -1;

    /// <summary>The main camera's view; only meaningful when <see cref="HasCamera"/> is set.</summary>
    public CameraView View;

    /// <summary>The full-screen effects drawn over the screen's picture.</summary>
    public PostProcessValues PostProcessing;

    /// <summary>The light, fog and sky of the active scene, copied for this frame (a scene's sun light already applied).</summary>
    public RenderSettings Settings { get; } = new();

    /// <summary>False when no camera draws to the screen: the backend shows an empty screen.</summary>
    public bool HasCamera => _mainPass >= 0;

    public int PassCount { get; private set; }

    public ReadOnlySpan<RenderPass> Passes => _passes.AsSpan(0, PassCount);

    /// <summary>Items of every pass, pass after pass.</summary>
    public int Count { get; private set; }

    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, Count);

    public ReadOnlySpan<TextItem> Texts => _texts.AsSpan(0, TextCount);

    public int TextCount { get; private set; }

    /// <summary>The main camera's items (none without a main camera).</summary>
    public ReadOnlySpan<DrawItem> MainItems => _mainPass >= 0 ? ItemsOf(_passes[_mainPass]) : [];

    public ReadOnlySpan<TextItem> MainTexts => _mainPass >= 0 ? TextsOf(_passes[_mainPass]) : [];

    public ReadOnlySpan<DrawItem> ItemsOf(in RenderPass pass) => _items.AsSpan(pass.FirstItem, pass.ItemCount);

    public ReadOnlySpan<TextItem> TextsOf(in RenderPass pass) => _texts.AsSpan(pass.FirstText, pass.TextCount);

    public void Clear()
    {
        // Drop the references so a frame never keeps a dropped mesh, material or texture alive.
        Array.Clear(_items, 0, Count);
        Array.Clear(_texts, 0, TextCount);
        Array.Clear(_passes, 0, PassCount);
        Count = 0;
        TextCount = 0;
        PassCount = 0;
        _mainPass = -1;
        View = default;
        PostProcessing = default;
    }

    /// <summary>Starts a pass; the items and texts added until the next pass belong to it.</summary>
    public void BeginPass(in RenderPass pass)
    {
        if (PassCount == _passes.Length)
            Array.Resize(ref _passes, _passes.Length * 2);
        var p = pass;
        p.FirstItem = Count;
        p.ItemCount = 0;
        p.FirstText = TextCount;
        p.TextCount = 0;
        if (p.IsMain)
        {
            _mainPass = PassCount;
            View = p.View;
        }

        _passes[PassCount++] = p;
    }

    /// <summary>Adds an item to the last pass (a frame without passes gets one with a default view).</summary>
    public void Add(in DrawItem item)
    {
        if (PassCount == 0)
            BeginPass(default);
        if (Count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = item;
        _passes[PassCount - 1].ItemCount++;
    }

    public void Add(in TextItem text)
    {
        if (PassCount == 0)
            BeginPass(default);
        if (TextCount == _texts.Length)
            Array.Resize(ref _texts, _texts.Length * 2);
        _texts[TextCount++] = text;
        _passes[PassCount - 1].TextCount++;
    }

    /// <summary>Orders the last pass's items: opaque by queue, then the blended ones by queue and farthest first.</summary>
    internal void SortLastPass()
    {
        if (PassCount == 0)
            return;
        ref var pass = ref _passes[PassCount - 1];
        var items = _items.AsSpan(pass.FirstItem, pass.ItemCount);
        var ordered = false;
        foreach (ref readonly var item in items)
        {
            if (item.Blend != MaterialBlend.Opaque || item.Queue != 0)
            {
                ordered = true;
                break;
            }
        }

        // The span sorts of the framework box a comparer: a sort of our own keeps the frame free of allocation.
        if (ordered)
            QuickSort(items);
    }

    private static int Compare(in DrawItem x, in DrawItem y)
    {
        var xBlended = x.Blend != MaterialBlend.Opaque;
        var yBlended = y.Blend != MaterialBlend.Opaque;
        if (xBlended != yBlended)
            return xBlended ? 1 : -1;
        if (x.Queue != y.Queue)
            return x.Queue.CompareTo(y.Queue);
        return xBlended ? y.Distance.CompareTo(x.Distance) : 0;
    }

    private static void QuickSort(Span<DrawItem> items)
    {
        while (items.Length > 16)
        {
            // Median of three as the pivot, then a Hoare partition; recurse into the smaller side.
            int last = items.Length - 1, mid = last / 2;
            if (Compare(items[mid], items[0]) < 0)
                (items[mid], items[0]) = (items[0], items[mid]);
            if (Compare(items[last], items[0]) < 0)
                (items[last], items[0]) = (items[0], items[last]);
            if (Compare(items[last], items[mid]) < 0)
                (items[last], items[mid]) = (items[mid], items[last]);
            var pivot = items[mid];
            int i = 0, j = last;
            while (i <= j)
            {
                while (Compare(items[i], pivot) < 0)
                    i++;
                while (Compare(items[j], pivot) > 0)
                    j--;
                if (i <= j)
                {
                    (items[i], items[j]) = (items[j], items[i]);
                    i++;
                    j--;
                }
            }

            if (j + 1 < items.Length - i)
            {
                QuickSort(items[..(j + 1)]);
                items = items[i..];
            }
            else
            {
                QuickSort(items[i..]);
                items = items[..(j + 1)];
            }
        }

        for (var i = 1; i < items.Length; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && Compare(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }
}

/// <summary>What draws frames: the desktop window, or a recorder in tests.</summary>
public interface IRenderBackend
{
    /// <summary>Draws one frame; called once per world frame, in its render phase.</summary>
    void Render(RenderFrame frame);
}
