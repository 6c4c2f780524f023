/*
 * Sets up a world whose main camera carries a CameraBrain, and lets tests add virtual cameras and
 * move time on by hand. A test calls Add, then Tick or Run, then reads Position or the brain.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.VirtualCameras;

namespace Engine.Tests.VirtualCameras;

/// <summary>A world with a real camera under a brain, and helpers to place virtual cameras.</summary>
internal sealed class CameraRig
{
    /// <summary>
    /// An eighth is exact in binary, so eight steps add up to one second without rounding.
    /// </summary>
    public const float Step = 0.125f;

    public CameraRig(BlendDefinition? blend = null)
    {
        World = new World();
        var obj = World.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        Camera = obj.AddComponent<Camera>();
        Brain = obj.AddComponent<CameraBrain>();
        if (blend is { } b)
            Brain.DefaultBlend = b;
    }

    public World World { get; }

    public Camera Camera { get; }

    public CameraBrain Brain { get; }

    public Vector3 Position => Camera.Transform.Position;

    public VirtualCamera Add(string name, Vector3 position, int priority = 10, bool active = true, float fieldOfView = 60f)
    {
        // Built outside the scene and added last, so the camera's active state, priority, lens and
        // place are set before the world first meets it.
        var obj = new SceneObject(name);
        obj.SetActive(active);
        var vcam = obj.AddComponent<VirtualCamera>();
        vcam.Priority = priority;
        vcam.FieldOfView = fieldOfView;
        obj.Transform.Position = position;
        World.ActiveScene.Add(obj);
        return vcam;
    }

    public void Tick(float seconds = Step) => World.Tick(seconds);

    public void Run(float seconds, float step = Step)
    {
        // The half-step margin keeps rounding in t from adding or losing a frame: one second at
        // 0.125 gives 8 ticks, and zero seconds gives none.
        for (var t = 0f; t < seconds - (step * 0.5f); t += step)
            World.Tick(step);
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
