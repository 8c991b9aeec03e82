using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Haptics on the desktop: the first gamepad, while one is connected. raylib 5.5's desktop backend
/// is GLFW, which has no force-feedback call (its SetGamepadVibration only logs "not available"), so a
/// rumble asked for here is dropped after one log line saying why. A backend that can rumble plugs in
/// at <see cref="Rumble"/>.
/// </summary>
public sealed class GamepadRumble : IHapticsDevice
{
    private bool _told;

    public bool IsAvailable => Raylib.IsWindowReady() && Raylib.IsGamepadAvailable(0);

    public void Rumble(float strength, float seconds)
    {
        if (_told) return;
        _told = true;
        Log.Info("Gamepad rumble asked for, but this build's window backend (GLFW) cannot drive a gamepad's motors; haptics stay off.");
    }
}
