using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.UI;

namespace Engine.Desktop.Input;

/// <summary>
/// Connects a world to the desktop while the window runs it: keyboard and mouse from Raylib (the mouse also feeding the
/// UI's pointer events), and web addresses opened by the system's opener. Disposing puts back what was there before.
/// </summary>
public sealed class DesktopPlatform : IDisposable
{
    private readonly World _world;
    private readonly InputSystem _input;
    private readonly IInputDevice? _previousDevice;
    private readonly IUrlOpener? _previousOpener;
    private readonly IPointerSource? _previousPointers;
    private bool _disposed;

    private DesktopPlatform(World world)
    {
        _world = world;
        _input = InputSystem.Of(world);
        _previousDevice = _input.Device;
        _input.Device = new RaylibInputDevice();
        _previousPointers = EventSystem.Of(world).Source;
        _input.FeedPointerEvents();
        _previousOpener = world.Services.TryGet(out IUrlOpener opener) ? opener : null;
        Application.SetUrlOpener(world, new SystemUrlOpener());
    }

    public static DesktopPlatform Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new DesktopPlatform(world);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _input.Device = _previousDevice;
        EventSystem.Of(_world).Source = _previousPointers;
        Application.SetUrlOpener(_world, _previousOpener);
    }
}
