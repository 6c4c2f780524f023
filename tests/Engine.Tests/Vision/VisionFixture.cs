using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Vision;

namespace Engine.Tests.Vision;

/// <summary>Small vision scenes: a camera at the origin looking along +z, a ball target on its own layer, boxes to hide behind.</summary>
internal static class VisionFixture
{
    public const int TargetLayer = 9;
    public const int CoverLayer = 7;
    public const double Frame = 1.0 / 60.0;

    public static VisionCamera Eye(this World world, bool enabled = true, int size = VisionCamera.DefaultSize)
    {
        var obj = world.CreateObject("eye");
        var camera = obj.AddComponent<VisionCamera>();
        camera.Enabled = enabled;
        camera.SetSize(size, size);
        camera.FieldOfView = 60f;
        camera.SetClipPlanes(0.1f, 100f);
        camera.BrightMask = 1 << TargetLayer;
        return camera;
    }

    public static SphereCollider Target(this World world, Vector3 position, float radius = 1f, int layer = TargetLayer)
    {
        var obj = world.CreateObject("target");
        obj.Layer = layer;
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    public static BoxCollider Box(this World world, Vector3 position, Vector3 size, int layer = CoverLayer, bool trigger = false)
    {
        var obj = world.CreateObject("box");
        obj.Layer = layer;
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>Asks for a read-back now and ticks until it arrives (at most a few frames); returns it with its frames waited.</summary>
    public static (byte[] Pixels, string? Error, int Frames) ReadNow(this World world, VisionCamera camera)
    {
        byte[]? pixels = null;
        string? error = null;
        var calls = 0;
        camera.RequestReadback(r =>
        {
            calls++;
            pixels = r.Data.ToArray();
            error = r.Error;
        });
        var frames = 0;
        while (calls == 0 && frames < 5)
        {
            world.Tick(Frame);
            frames++;
        }

        Assert.Equal(1, calls);
        return (pixels!, error, frames);
    }

    public static int Bright(byte[] pixels) => pixels.Count(p => p > 1);
}

/// <summary>Runs an action in its Update, the way game code asks for read-backs.</summary>
internal sealed class OnUpdate : Component
{
    public Action? Run { get; set; }

    protected internal override void Update() => Run?.Invoke();
}
