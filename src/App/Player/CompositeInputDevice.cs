using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;

namespace LiveWallpaper.App.Player;

/// <summary>Polls several input devices in order each frame: the window's own, then the script's, so that both reach the engine.</summary>
public sealed class CompositeInputDevice : IInputDevice
{
    private readonly IInputDevice[] devices;

    public CompositeInputDevice(params IInputDevice[] devices)
    {
        this.devices = devices ?? throw new ArgumentNullException(nameof(devices));
    }

    public void Poll(InputState input)
    {
        for (int i = 0; i < devices.Length; i++) devices[i].Poll(input);
    }
}
