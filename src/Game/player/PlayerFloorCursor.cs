using Engine;

// Owned by the hero.

/// <summary>A cursor on the floor pointing where the hero walks.</summary>
public sealed class PlayerFloorCursor : Component
{
    public static PlayerFloorCursor? instance { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ResetPosition() { }
}
