namespace Engine;

/// <summary>
/// An engine service that lives beside the scene (physics, navigation, tweens, particles, audio, interface).
/// Every phase has a do-nothing default, so a system implements only the phases it needs.
/// </summary>
public interface IWorldSystem
{
    /// <summary>Lower runs first within each phase; a system added later goes after those of the same order.</summary>
    int Order => 0;

    void Attach(World world) { }

    /// <summary>
    /// Before the frame reads its input (after the host polled the backend): a system that plays in the
    /// player's place writes the pointer and keys here, so the game sees them as a player's own.
    /// </summary>
    void BeforeInput(InputState input) { }

    /// <summary>After every IFixedUpdate of a fixed step; <paramref name="dt"/> is the fixed step.</summary>
    void FixedStep(float dt) { }

    /// <summary>After every IUpdate; <paramref name="dt"/> is the scaled frame time.</summary>
    void Update(float dt) { }

    /// <summary>After every ILateUpdate; <paramref name="dt"/> is the scaled frame time.</summary>
    void LateUpdate(float dt) { }

    /// <summary>Inside a camera's pass, after its renderers.</summary>
    void DrawWorld(IGraphics g, Camera camera) { }

    /// <summary>After all cameras, in screen space.</summary>
    void DrawOverlay(IGraphics g) { }

    /// <summary>The scene's objects are gone; drop anything that pointed at them.</summary>
    void SceneUnloaded() { }
}
