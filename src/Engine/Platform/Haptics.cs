namespace Engine;

/// <summary>A rumble motor (a gamepad's), or none. The host picks the real one; tests record.</summary>
public interface IHapticsDevice
{
    /// <summary>Something that can rumble is connected right now.</summary>
    bool IsAvailable { get; }

    /// <summary>A short rumble; <paramref name="strength"/> 0..1, <paramref name="seconds"/> how long.</summary>
    void Rumble(float strength, float seconds);
}

/// <summary>The device that never rumbles: a world's until its host sets a real one.</summary>
public sealed class NoHaptics : IHapticsDevice
{
    public bool IsAvailable => false;
    public void Rumble(float strength, float seconds) { }
}
