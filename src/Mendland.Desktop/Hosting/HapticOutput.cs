using Mendland.Desktop.Rendering;
using Mendland.Engine.Services;
using Raylib_cs;

namespace Mendland.Desktop.Hosting;

/// <summary>
/// Turns the engine's light taps into what a desktop can do: a short rumble of the first
/// connected gamepad, and a nudge of the view.
/// </summary>
internal sealed class HapticOutput : IDisposable
{
    private const float RumbleSeconds = 0.08f;
    private const float RumbleStrength = 0.35f;

    private readonly Haptics _haptics;
    private readonly ViewNudge _nudge;

    public HapticOutput(Haptics haptics, ViewNudge nudge)
    {
        _haptics = haptics;
        _nudge = nudge;
        _haptics.Tapped += OnTapped;
    }

    public void Dispose() => _haptics.Tapped -= OnTapped;

    private void OnTapped()
    {
        _nudge.Start();
        if (Raylib.IsGamepadAvailable(0))
        {
            Raylib.SetGamepadVibration(0, RumbleStrength, RumbleStrength, RumbleSeconds);
        }
    }
}
