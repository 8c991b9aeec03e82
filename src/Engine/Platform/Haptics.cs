namespace Engine;

/// <summary>A rumble motor (a gamepad's), or none. The host picks the real one; tests record.</summary>
public interface IHapticsDevice
{
    /// <summary>Something that can rumble is connected right now.</summary>
    bool IsAvailable { get; }

    /// <summary>A short rumble; <paramref name="strength"/> 0..1, <paramref name="seconds"/> how long.</summary>
    void Rumble(float strength, float seconds);
}

/// <summary>The haptics device in use; none (never available) until the host sets one.</summary>
public static class HapticsDevice
{
    private sealed class None : IHapticsDevice
    {
        public bool IsAvailable => false;
        public void Rumble(float strength, float seconds) { }
    }

    private static IHapticsDevice s_current = new None();

    public static IHapticsDevice Current
    {
        get => s_current;
        set => s_current = value ?? new None();
    }
}
