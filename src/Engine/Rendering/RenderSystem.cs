/*
 * Keeps the lists of enabled cameras, mesh renderers, particle systems and texts of one world, and
 * turns them into a flat frame of passes and draw items. The world's render phase calls Render,
 * which has Fill rebuild the one shared Frame and then hands it to the backend. Fill settles the
 * light first, then opens passes in a fixed order: requested cameras, cameras with a target
 * texture, then screen cameras by depth. AddPass walks the registered objects once per camera,
 * filtering by layer mask and measuring distances from that camera's eye. Components must
 * therefore add and remove themselves as they are enabled and disabled, since nothing else fills
 * the lists.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The rendering of one world. Renderers, particle systems, texts and cameras list themselves here while they are
/// enabled, so building a frame never searches the scenes; in the world's render phase the frame is refilled and
/// handed to <see cref="Backend"/>.
/// </summary>
public sealed class RenderSystem
{
    private readonly World _world;
    private readonly List<Camera> _cameras = [];
    /// <summary>
    /// Each item carries its own slot number, which the list reaches through this ref accessor; a
    /// WorldText, for one, holds -1 while it is not listed. Other code must not write that field.
    /// </summary>
    private readonly IndexedList<MeshRenderer> _renderers = new(static r => ref r.RegistryIndex, 64);
    private readonly IndexedList<ParticleSystem> _particles = new(static p => ref p.RegistryIndex, 16);
    private readonly IndexedList<WorldText> _texts = new(static t => ref t.RegistryIndex, 16);
    /// <summary>
    /// Cameras asked for by RequestRender since the last render phase, without duplicates; emptied
    /// in each render phase, with or without a backend.
    /// </summary>
    private readonly List<Camera> _requested = [];
    /// <summary>
    /// Scratch list for sorting the screen cameras in Fill, kept as a field so that its storage is
    /// reused; empty between frames.
    /// </summary>
    private readonly List<Camera> _order = [];

    private RenderSystem(World world)
    {
        // Creating the system is what hooks it into the world's render phase, so a second instance
        // for the same world would render twice; Of hands out the one kept in the world's
        // services.
        _world = world;
        world.AddPhaseHandler(FramePhase.Render, Render);
    }

    /// <summary>The rendering of a world, made on first use.</summary>
    public static RenderSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Looked up first so that the per-frame callers allocate no closure.
        return world.Services.GetOrAdd(world, static w => new RenderSystem(w));
    }

    /// <summary>Where frames go; while null no frame is built (and requested renders are dropped).</summary>
    public IRenderBackend? Backend { get; set; }

    /// <summary>The frame as last built; refilled every render phase.</summary>
    public RenderFrame Frame { get; } = new();

    /// <summary>Mesh renderers enabled on active objects right now.</summary>
    public int RendererCount => _renderers.Count;

    /// <summary>The first enabled camera tagged as the main camera, else the first enabled one, else null.</summary>
    public Camera? MainCamera
    {
        // Cameras with a target texture are passed over in both loops, so the result can be null
        // while cameras are enabled. "First" means enabled earliest, whatever the depth.
        get
        {
            foreach (var camera in _cameras)
            {
                if (camera.CompareTag(Camera.MainCameraTag) && camera.TargetTexture is null)
                    return camera;
            }

            foreach (var camera in _cameras)
            {
                if (camera.TargetTexture is null)
                    return camera;
            }

            return null;
        }
    }

    /// <summary>The cameras enabled right now, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>
    /// Appends what <paramref name="cullingMask"/> sees of the mesh renderers (one item per sub-mesh with a material,
    /// distances from <paramref name="eye"/>), for renderers of their own such as a vision camera. No particles or texts.
    /// </summary>
    public void CollectMeshes(int cullingMask, Vector3 eye, List<DrawItem> into)
    {
        // The list is appended to, not cleared, so a caller that reuses one must empty it. The
        // distances stored are squared.
        ArgumentNullException.ThrowIfNull(into);
        for (var i = 0; i < _renderers.Count; i++)
            AddRenderer(_renderers[i], cullingMask, eye, null, into);
    }

    internal void Add(MeshRenderer renderer) => _renderers.Add(renderer);

    internal void Remove(MeshRenderer renderer) => _renderers.Remove(renderer);

    internal void Add(ParticleSystem system) => _particles.Add(system);

    internal void Remove(ParticleSystem system) => _particles.Remove(system);

    internal void Add(WorldText text) => _texts.Add(text);

    internal void Remove(WorldText text) => _texts.Remove(text);

    internal void Add(Camera camera)
    {
        // A camera listed twice would get two passes a frame. List.Remove keeps the order of the
        // rest, on which MainCamera and the depth ties rely.
        if (!_cameras.Contains(camera))
            _cameras.Add(camera);
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void RequestRender(Camera camera)
    {
        // Only noted here; whether the camera is still alive, in this world and disabled is
        // checked in Fill, when the request is served.
        if (!_requested.Contains(camera))
            _requested.Add(camera);
    }

    private void Render()
    {
        // Requests are dropped when there is no backend, so they neither pile up nor all run at
        // once when a backend is set later.
        var backend = Backend;
        if (backend is null)
        {
            _requested.Clear();
            return;
        }

        Fill(Frame);
        backend.Render(Frame);
    }

    private void Fill(RenderFrame frame)
    {
        frame.Clear();
        var settings = frame.Settings;
        // Copied into the frame's own settings, so the sun's values below override this frame only
        // and the scene's settings stay as authored. Once the light stops shining, the next copy
        // brings the authored sun back.
        settings.CopyFrom(RenderSettings.Of(_world.ActiveScene));
        if (settings.Sun is { IsShining: true } sun)
        {
            settings.SunDirection = sun.Transform.Forward;
            settings.SunColor = sun.Color;
            settings.SunIntensity = sun.Intensity;
        }

        frame.PostProcessing = PostProcessing.Of(_world).Values;

        // Render textures first, so the screen's cameras can show what they drew this frame.
        foreach (var camera in _requested)
        {
            // An enabled camera gets its pass from the loops below, so serving its request as well
            // would draw it twice.
            if (camera.IsAlive && camera.World == _world && !camera.IsActiveAndEnabled)
                AddPass(frame, camera, isMain: false, onDemand: true);
        }

        _requested.Clear();
        foreach (var camera in _cameras)
        {
            if (camera.TargetTexture is not null)
                AddPass(frame, camera, isMain: false, onDemand: false);
        }

        // Screen cameras by depth, ties in the order they were enabled.
        _order.Clear();
        foreach (var camera in _cameras)
        {
            if (camera.TargetTexture is not null)
                continue;
            // Insertion from the back; the strict comparison keeps equal depths in enabling order.
            // With A at depth 0, B at 1 and then C at 0, C steps over B, stops at A and the order
            // is A, C, B.
            var at = _order.Count;
            while (at > 0 && _order[at - 1].Depth > camera.Depth)
                at--;
            _order.Insert(at, camera);
        }

        // Chosen by tag and enabling order, so the main pass may come anywhere in the depth order.
        var main = MainCamera;
        foreach (var camera in _order)
            AddPass(frame, camera, ReferenceEquals(camera, main), onDemand: false);
        // Emptied again so that no camera is kept referenced between frames.
        _order.Clear();
    }

    private void AddPass(RenderFrame frame, Camera camera, bool isMain, bool onDemand)
    {
        var target = camera.TargetTexture;
        // Leaves before BeginPass, so a released texture gets no pass at all, not even an empty
        // one.
        if (target is { IsReleased: true })
            return;
        var view = camera.View;
        var mask = camera.CullingMask;
        // The pass must be opened before anything is added, since the items that follow belong to
        // it.
        frame.BeginPass(new RenderPass { View = view, Target = target, CullingMask = mask, Depth = camera.Depth, IsMain = isMain, OnDemand = onDemand });
        // Counted per pass, so a texture shared by two cameras goes up by two in one frame.
        target?.MarkRendered();

        var eye = view.Position;
        for (var i = 0; i < _renderers.Count; i++)
            AddRenderer(_renderers[i], mask, eye, frame, null);

        var facing = view.Rotation;
        for (var i = 0; i < _particles.Count; i++)
            AddParticles(frame, _particles[i], mask, eye, facing);

        var up = Vector3.Transform(Vector3.UnitY, facing);
        for (var i = 0; i < _texts.Count; i++)
        {
            var text = _texts[i];
            var layer = text.SceneObject.Layer;
            // Layer n is bit n of the mask: layer 3 tests 1 << 3 = 8, so a mask of 8 sees that
            // layer alone.
            if ((mask & (1 << layer)) == 0 || string.IsNullOrEmpty(text.Text))
                continue;
            var t = text.Transform;
            var position = t.Position;
            Matrix4x4 world;
            if (text.FaceCamera)
            {
                // Points from the eye to the text, because text is read from its -z side and its
                // +z must face away from the camera. Closer than about 1e-6 units there is no
                // usable direction, so the camera's own rotation is taken.
                var forward = position - eye;
                var turn = forward.LengthSquared() > 1e-12f ? Mathematics.Rotations.LookRotation(forward, up) : facing;
                // Row-vector order: scale, then turn, then move. The object's own rotation is left
                // out on purpose of facing the camera; its scale still counts.
                world = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(position);
            }
            else
                world = t.LocalToWorld;

            frame.Add(new TextItem { Text = text.Text, World = world, Color = text.Color, Size = text.Size, Alignment = text.Alignment, Layer = layer });
        }

        // Sorted once, after meshes, particles and texts are all in.
        frame.SortLastPass();
    }

    private static void AddRenderer(MeshRenderer renderer, int mask, Vector3 eye, RenderFrame? frame, List<DrawItem>? list)
    {
        // Exactly one of frame and list must be given: AddPass passes the frame, CollectMeshes the
        // list.
        var mesh = renderer.Mesh;
        var layer = renderer.SceneObject.Layer;
        if (mesh is null || (mask & (1 << layer)) == 0)
            return;
        var materials = renderer.CurrentMaterials;
        // Sub-meshes and materials pair up by index and the surplus of either is ignored: 3
        // sub-meshes with 2 materials give 2 items, and the third sub-mesh is not drawn.
        var count = Math.Min(mesh.SubMeshCount, materials.Length);
        if (count == 0)
            return;
        var world = renderer.Transform.LocalToWorld;
        // The middle of the mesh's local bounds, moved into the world. All sub-meshes share this
        // one distance, left squared because comparing needs no root.
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
        var distance = Vector3.DistanceSquared(centre, eye);
        for (var s = 0; s < count; s++)
        {
            var item = Item(mesh, s, world, materials[s], layer, distance);
            if (frame is not null)
                frame.Add(item);
            else
                list!.Add(item);
        }
    }

    /// <summary>
    /// Flattens the material's current values into the item. Emission stays default while switched
    /// off, and the height is read from the material only for the Veil shader, otherwise 1.
    /// </summary>
    private static DrawItem Item(Mesh mesh, int subMesh, in Matrix4x4 world, Material material, int layer, float distance) => new()
    {
        Mesh = mesh,
        SubMesh = subMesh,
        World = world,
        Color = material.Color,
        Emission = material.EmissionEnabled ? material.GetColor(Material.EmissionColorId) : default,
        Texture = material.MainTexture,
        Material = material,
        Shader = material.Shader,
        Blend = material.Blend,
        DoubleSided = material.DoubleSided,
        Height = material.Shader == MaterialShader.Veil ? material.GetFloat(Material.HeightId) : 1f,
        Layer = layer,
        Distance = distance,
        Queue = material.RenderQueue,
    };

    private static void AddParticles(RenderFrame frame, ParticleSystem system, int mask, Vector3 eye, Quaternion facing)
    {
        var layer = system.SceneObject.Layer;
        if ((mask & (1 << layer)) == 0 || system.ParticleCount == 0)
            return;
        var material = system.Material;
        var quad = Mesh.Primitive(PrimitiveMesh.Quad);
        var local = system.LocalSpace;
        // Local-space particles move with their object; the others already hold world positions.
        var toWorld = local ? system.Transform.LocalToWorld : Matrix4x4.Identity;
        var turn = Matrix4x4.CreateFromQuaternion(facing);
        // Built once per system, as only World, Color and Distance differ between particles and
        // are set in the loop.
        var template = Item(quad, 0, Matrix4x4.Identity, material, layer, 0f);
        template.DoubleSided = true;
        foreach (ref readonly var p in system.Particles)
        {
            var position = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            var item = template;
            // Every quad takes the camera's rotation. The object's scale and rotation shift local
            // positions but do not resize or turn the quads.
            item.World = Matrix4x4.CreateScale(p.Size) * turn * Matrix4x4.CreateTranslation(position);
            item.Color = material.Color * p.Color;
            item.Distance = Vector3.DistanceSquared(position, eye);
            frame.Add(item);
        }
    }
}
